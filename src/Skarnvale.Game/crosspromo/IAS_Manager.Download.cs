/*
 * Fetches the feed files one after another as a routine spread over frames, and builds a new
 * advert tree beside the one in use. ReadFeed turns each answer into entries or null, and
 * ApplySlotEntry files each entry under its slot and letter, taking over image state from
 * advertData where the feed has nothing newer. Because the routine pauses while the old tree stays
 * live, image state is copied again just before advertData is replaced. Every failure leaves
 * before that replacement, so a half-built tree is never put in use.
 */
using System.Collections;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Game.CrossPromo;

public sealed partial class IAS_Manager
{
    /// <summary>A feed larger than this is refused: a real one is a few kilobytes.</summary>
    public const int MaxFeedBytes = 512 * 1024;

    private static readonly Regex NotDigits = new("[^0-9]", RegexOptions.CultureInvariant);
    private static readonly Regex NotLowerLetters = new("[^a-z]", RegexOptions.CultureInvariant);
    // Feed links are outside input: a match that takes too long counts as no match.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);
    /// <summary>
    /// Takes what follows "id=" up to the next "&amp;" or "?": "details?id=com.a.b&amp;hl=en" gives
    /// "com.a.b".
    /// </summary>
    private static readonly Regex StoreId = new(@"(?<=id=)((?!(&|\?)).)*", RegexOptions.CultureInvariant, MatchTimeout);
    /// <summary>
    /// Needs "/uploads/adverts/" somewhere before the dot. The last class must consume one
    /// character, so for ".png?v=2" the letters back off to "pn", "g" fills the class and the
    /// result is ".png".
    /// </summary>
    private static readonly Regex ImageExtension = new(@"(?<=/uploads/adverts/.*)\.[A-z]*[^()?|""]", RegexOptions.CultureInvariant, MatchTimeout);

    /// <summary>
    /// Downloads every feed file into a new tree and puts it in use in one step at the end. Any failure
    /// ends the routine and leaves the tree in use as it was; nothing is retried this run.
    /// </summary>
    public IEnumerator DownloadIASData(bool cachedDataLoaded)
    {
        if (Engine.Services.Web.Reachability == NetworkReachability.NotReachable) yield break;
        Trace("IAS downloading data..");
        var newAdvertData = new List<AdJsonFileData>();
        var needToDownloadAdSlot = new List<bool>();
        // Pairs each new advert with the one it took its image state from, for the second copy at
        // the end.
        var kept = new List<(AdData fresh, AdData inUse)>();

        for (int jsonFileId = 0; jsonFileId < jsonUrls.Length; jsonFileId++)
        {
            // With no stored tree every file is refreshed at the end; otherwise only a file with a
            // new or newer advert is.
            needToDownloadAdSlot.Add(!cachedDataLoaded);
            var request = WebRequest.Get(Engine, ConvertToSecureProtocol(jsonUrls[jsonFileId]));
            yield return request;

            // One bad file ends the whole download, discarding files already read.
            var feed = ReadFeed(request);
            if (feed == null) yield break;

            if (newAdvertData.Count <= jsonFileId) newAdvertData.Add(new AdJsonFileData());
            bool needToRandomizeSlot = false;
            foreach (var entry in feed)
            {
                var outcome = ApplySlotEntry(jsonFileId, entry, newAdvertData, needToDownloadAdSlot, kept, ref needToRandomizeSlot);
                if (outcome == EntryOutcome.Failed) yield break;
                // Only an applied entry costs a frame; the tree in use may change during this
                // pause.
                if (outcome == EntryOutcome.Applied) yield return null;
            }
            // Waits until all entries are in, since the range depends on each slot's final advert
            // count. One slot without a counterpart is enough to redraw the file's other start
            // positions too.
            if (needToRandomizeSlot) RandomizeStartPositions(newAdvertData[jsonFileId]);
        }

        // Images the tree in use finished loading while the feed was read are kept too.
        foreach (var (fresh, inUse) in kept) KeepImage(fresh, inUse);
        // The image state must be copied before this line, as the kept records belong to
        // newAdvertData.
        advertData = DeepCopyAsJsonFileData(newAdvertData);
        for (int jsonFileId = 0; jsonFileId < needToDownloadAdSlot.Count; jsonFileId++)
            if (needToDownloadAdSlot[jsonFileId]) RefreshActiveAdSlots(jsonFileId);
        SaveIASData(false);
        FeedPutInUse?.Invoke();
        Trace("IAS Done");
    }

    /// <summary>The feed's slot entries, or null (reported) when the answer is an error or no feed.</summary>
    private List<JsonSlotData?>? ReadFeed(WebRequest request)
    {
        if (request.Error != null) return FeedFailed("IAS JSON download error - " + request.Error, "JSON download error! " + request.Error);
        // Checked before the bytes are turned into text and parsed; exactly 524288 bytes still
        // pass.
        if (request.Bytes.Length > MaxFeedBytes)
        {
            string tooLarge = $"the feed is {request.Bytes.Length} bytes, at most {MaxFeedBytes} are read";
            return FeedFailed("IAS JSON download error - " + tooLarge, "JSON download error! " + tooLarge);
        }
        string text = request.Text;
        // The server can report its own failure as plain text in an answer that carries no request
        // error.
        if (text.Contains("There was an error", StringComparison.Ordinal))
            return FeedFailed("IAS JSON download error! Serverside system error!", "JSON download error! Serverside system error!");
        if (text.Length == 0) return FeedFailed("IAS JSON download error! Empty JSON!", "JSON download error! Empty JSON!");

        JsonFileData? document;
        try { document = FeedReader.Read(text); }
        catch (JsonException e) { return FeedFailed("IAS JSON data invalid - " + e.Message, "JSON data invalid!" + e.Message); }
        if (document == null) return FeedFailed("IAS temp advert data null!", "Temp advert data was null!");
        if (document.slots is not { Count: > 0 }) return FeedFailed("IAS temp advert data no slots!", "Temp advert data has no slots!");
        return document.slots;
    }

    /// <summary>
    /// Returns null so that a caller can report and leave in one statement.
    /// </summary>
    private List<JsonSlotData?>? FeedFailed(string error, string trace)
    {
        ReportError(error);
        TraceError(trace);
        return null;
    }

    /// <summary>
    /// Applied pauses a frame, Skipped goes straight to the next entry, and Failed ends the
    /// download.
    /// </summary>
    private enum EntryOutcome { Applied, Skipped, Failed }

    /// <summary>Puts one feed entry into the new tree, keeping what the tree in use knows of its image when it is still current.</summary>
    private EntryOutcome ApplySlotEntry(int jsonFileId, JsonSlotData? entry, List<AdJsonFileData> newTree,
        List<bool> needToDownloadAdSlot, List<(AdData fresh, AdData inUse)> kept, ref bool needToRandomizeSlot)
    {
        if (entry?.slotid is not { } slotid)
        {
            Trace("Missing slot parameter! no slotid");
            return EntryOutcome.Skipped;
        }
        // "12b" leaves "12", so slot 12. No digits at all, or a number too large for an int, fails
        // the entry and with it the download.
        if (!int.TryParse(NotDigits.Replace(slotid, ""), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int slotInt))
            return EntryFailed("IAS failed to parse slot int from '" + slotid + "'", "Failed to parse slot int from '" + slotid + "'");
        string letters = NotLowerLetters.Replace(slotid, "");
        // Exactly one lower-case letter is required: "1ab" and "1A" both fail.
        if (letters.Length != 1)
            return EntryFailed("IAS failed to parse slot char from '" + slotid + "'", "Failed to parse slot char from '" + slotid + "'");
        char slotChar = letters[0];

        var file = newTree[jsonFileId];
        if (GetAdSlotData(jsonFileId, slotInt, newTree) == null) file.slotInts.Add(new AdSlotData { slotInt = slotInt });
        int slotIndex = GetSlotIndex(jsonFileId, slotInt, newTree);
        if (slotIndex < 0) return EntryFailed("IAS failed to get slotDataIndex", "Failed to get slotDataIndex!");
        var slot = file.slotInts[slotIndex];
        // A repeated slotid finds the existing advert, so the later entry overwrites the earlier
        // one's fields.
        if (GetAdDataByChar(jsonFileId, slotInt, slotChar, newTree) == null) slot.advert.Add(new AdData { slotChar = slotChar });

        // An entry without its links keeps its (inactive) advert but fills nothing.
        string? missing = entry.adurl == null ? "no adurl" : entry.imgurl == null ? "no imgurl" : null;
        if (missing != null)
        {
            Trace("Missing slot parameter! " + missing);
            return EntryOutcome.Skipped;
        }

        // The counterpart in the tree in use is looked up by the slot's position, not its number;
        // its current advert index carries over.
        var slotInUse = SlotAtPosition(jsonFileId, slotIndex);
        if (slotInUse == null) needToRandomizeSlot = true;
        else slot.lastSlotId = slotInUse.lastSlotId;

        int adIndex = GetAdIndex(jsonFileId, slotInt, slotChar, newTree);
        if (adIndex < 0)
            return EntryFailed("IAS failed to get slotAdIndex, could not find " + slotInt + ", " + slotChar,
                "Failed to get slotAdIndex! Could not find " + slotInt + ", " + slotChar);
        var advert = slot.advert[adIndex];
        // For Google Play this is the id from the link, empty when there is none; for other stores
        // the whole link serves as the package name.
        advert.packageName = CrossPlatformManager.GetActiveStore() == AppStore.GooglePlay ? FirstMatch(StoreId, entry.adurl!) : entry.adurl!;
        // Slotid "1a" with an image ending in ".png" gives "1a.png"; without a matching extension
        // the name is just "1a".
        advert.fileName = slotid + FirstMatch(ImageExtension, entry.imgurl!);
        advert.isSelf = advert.packageName.Contains(bundleId, StringComparison.Ordinal);
        advert.isActive = entry.active;
        advert.isInstalled = IsPackageInstalled(advert.packageName);
        advert.adUrl = entry.adurl!;
        advert.imgUrl = entry.imgurl!;

        var inUse = slotInUse != null && adIndex < slotInUse.advert.Count ? slotInUse.advert[adIndex] : null;
        // A time of 0 means the advert in use was never filled from a feed. With 100 in use, a
        // feed time of 100 keeps the image and 101 marks the file for refresh.
        if (inUse != null && inUse.newUpdateTime != 0 && inUse.newUpdateTime >= entry.updatetime)
        {
            KeepImage(advert, inUse);
            kept.Add((advert, inUse));
        }
        else needToDownloadAdSlot[jsonFileId] = true;
        // lastUpdated is left alone: it holds the kept image's time, or 0 when nothing was kept.
        advert.newUpdateTime = entry.updatetime;
        return EntryOutcome.Applied;
    }

    /// <summary>
    /// Copies image state only; links, names and flags come from the feed. Repeating it simply
    /// overwrites with the latest state.
    /// </summary>
    private static void KeepImage(AdData fresh, AdData inUse)
    {
        fresh.adTextureId = inUse.adTextureId;
        fresh.isTextureReady = inUse.isTextureReady;
        fresh.lastUpdated = inUse.lastUpdated;
        fresh.isTextureFileCached = inUse.isTextureFileCached;
        fresh.isDownloading = inUse.isDownloading;
    }

    /// <summary>
    /// A timeout gives the same empty string as no match, so callers never see null.
    /// </summary>
    private static string FirstMatch(Regex pattern, string text)
    {
        try { return pattern.Match(text).Value; }
        catch (RegexMatchTimeoutException) { return ""; }
    }

    private EntryOutcome EntryFailed(string error, string trace)
    {
        ReportError(error);
        TraceError(trace);
        return EntryOutcome.Failed;
    }

    /// <summary>Each slot starts at a random advert, so players do not all see the same one first.</summary>
    private void RandomizeStartPositions(AdJsonFileData file)
    {
        // Walks the slot numbers 1, 2, 3 and so on, ending at the first number the file lacks.
        for (int slotInt = 1; ; slotInt++)
        {
            var slot = file.slotInts.Find(s => s.slotInt == slotInt);
            if (slot == null) return;
            // The upper bound is exclusive: five adverts give an index from 0 to 3, and fewer than
            // three start at 0.
            slot.lastSlotId = slot.advert.Count < 3 ? 0 : Random.Next(0, slot.advert.Count - 1);
        }
    }

    /// <summary>The start positions' random source (tests seed it).</summary>
    internal Random Random { get; set; } = Random.Shared;
}
