/*
 * Loads a slot's advert pictures into textures, as a frame-by-frame routine that IncSlotChar
 * starts. DownloadAdTexture asks GetSlotChar for the advert at each offset, then either decodes
 * the cache file or downloads the picture, decodes it and writes the bytes to that file. Both ways
 * meet in DecodeImage and append to advertTextures, and the advert keeps its texture's index
 * there. The helpers turn expected failures into error texts, which the routine reports before it
 * stops. Changes to the cached flag are kept by scheduling a save through SaveIASData.
 */
using System.Collections;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Game.CrossPromo;

public sealed partial class IAS_Manager
{
    /// <summary>Advert images larger than this (file or download) are refused.</summary>
    public const int MaxImageBytes = 2 * 1024 * 1024;

    /// <summary>Images wider or taller than this are refused from their header, before any pixel is decoded.</summary>
    public const int MaxImageSide = 2048;

    /// <summary>How many offsets ahead a slot's images are loaded.</summary>
    public int GetMaxAdOffset(int wantedSlotId) => maxOffsetAds.Find(o => o?.slotid == wantedSlotId)?.maxPreloadedAdOffset ?? 0;

    /// <summary>
    /// Makes the images of one slot ready, from the cache file when there is one, else downloaded and
    /// cached; only the adverts up to the slot's preload offset. One step per frame.
    /// </summary>
    public IEnumerator DownloadAdTexture(int jsonFileId, int wantedSlotInt)
    {
        yield return null;
        int maxAdOffset = GetMaxAdOffset(wantedSlotInt);
        for (int i = 0; i <= maxAdOffset; i++)
        {
            // Looked up again on each pass, since the tree may have changed since the last one.
            // With two adverts and a preload offset of 4, passes 0 and 1 run and pass 2 ends the
            // routine.
            if (SlotAtPosition(jsonFileId, wantedSlotInt - 1) is not { } slot || i >= slot.advert.Count) yield break;
            char letter = GetSlotChar(jsonFileId, wantedSlotInt, i);
            // The download may put a new tree in use between two steps: each step takes the advert from the tree in use.
            AdData? Find(AdData? last) => GetAdDataByChar(jsonFileId, wantedSlotInt, letter) ?? last;
            var advert = Find(null);
            Trace("char was " + letter);
            Trace("i was " + i);
            Trace("(char: " + letter + ") Load tex for " + advert?.adUrl);
            // GetSlotChar gives the null character when no advert qualifies, and Find has no
            // earlier advert to fall back on here, so this offset is passed over.
            if (advert == null)
            {
                yield return null;
                continue;
            }

            string label = wantedSlotInt.ToString(System.Globalization.CultureInfo.InvariantCulture) + letter;
            // A ready picture is still stale when newUpdateTime is higher: lastUpdated 100 against
            // 200 loads it again. Trees read from storage start with isTextureReady false, so
            // their pictures need loading in each run.
            bool upToDate = advert.isTextureReady && advert.lastUpdated >= advert.newUpdateTime;
            if (!upToDate && !advert.isSelf && advert.isActive)
            {
                advert.lastUpdated = advert.newUpdateTime;
                advert.isDownloading = true;
                string path = CacheFileName.PathIn(Engine.Services.PersistentDataPath, advert.fileName);
                yield return null;
                // Falling back to the advert already held keeps this from being null when its
                // letter is gone from a new tree.
                advert = Find(advert)!;

                if (advert.isTextureFileCached)
                {
                    Trace("Starting ad download of " + advert.packageName + " " + label + " (CACHED)");
                    if (!File.Exists(path))
                    {
                        ReportError("IAS saved cached image missing!");
                        // Cleared before the restart below so that the new routine takes the
                        // download branch for this advert; left set, it would find the file
                        // missing again and restart without end.
                        advert.isTextureFileCached = false;
                        advert.isDownloading = false;
                        SaveIASData(false);
                        yield return null;
                        StartRoutine(DownloadAdTexture(jsonFileId, wantedSlotInt));
                        yield break;
                    }
                    Trace("Cached file exists for " + label);
                    yield return null;
                    advert = Find(advert)!;
                    var (texture, error) = ReadCachedImage(path, label);
                    if (texture == null)
                    {
                        Trace("IAS Failed to load cached file " + label);
                        ReportError("IAS failed to load cached file - " + error);
                        advert.isTextureFileCached = false;
                        advert.isDownloading = false;
                        SaveIASData(false);
                        yield break;
                    }
                    advertTextures.Add(texture);
                    Trace("Ad texture added for" + label);
                }
                else
                {
                    Trace("Starting ad download of " + advert.packageName + " " + label + " (NOT CACHED)");
                    var request = WebRequest.Get(Engine, advert.imgUrl);
                    yield return request;
                    advert = Find(advert)!;
                    // A request error wins over the size check, and exactly 2,097,152 bytes still
                    // pass. Either failure ends the routine, so later offsets are not tried in
                    // this run.
                    string? failure = request.Error ?? (request.Bytes.Length > MaxImageBytes ? $"the image is {request.Bytes.Length} bytes, at most {MaxImageBytes} are accepted" : null);
                    if (failure != null)
                    {
                        ReportError("IAS image download error - " + failure);
                        advert.isDownloading = false;
                        yield break;
                    }
                    yield return null;
                    var (texture, error) = DecodeImage(request.Bytes, label);
                    if (texture == null)
                    {
                        ReportError("IAS image download error - " + error);
                        advert.isDownloading = false;
                        yield break;
                    }
                    yield return null;
                    advert = Find(advert)!;
                    advertTextures.Add(texture);
                    if (WriteCacheFile(path, request.Bytes) is { } writeError)
                    {
                        ReportError("IAS failed to create cache file - " + writeError);
                        advert.isDownloading = false;
                        yield break;
                    }
                    // Set only once the file is written, so that a stored tree does not promise a
                    // cache file that was never made.
                    advert.isTextureFileCached = true;
                    SaveIASData(false);
                }
                Trace("IAS done for " + label);
                // The last index is this advert's texture because no yield lies between the Add in
                // either branch and this line; a yield there would let another slot's routine
                // append first.
                advert.adTextureId = advertTextures.Count - 1;
                advert.isTextureReady = true;
                advert.isDownloading = false;
            }
            Trace("Finished ad download of " + advert.packageName);
            yield return null;
            // Raised also for an advert that needed no loading, but not after a failed load, which
            // has already left the routine.
            RaiseImageDownloaded();
            yield return null;
        }
    }

    /// <summary>
    /// One of the two results is null and the other is set. The length is checked before reading,
    /// so an oversized file is not brought into memory. A file that vanishes after the caller's
    /// existence check ends as an error text, since FileNotFoundException is an IOException.
    /// </summary>
    private static (Texture? texture, string? error) ReadCachedImage(string path, string label)
    {
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxImageBytes) return (null, $"the file is {length} bytes, at most {MaxImageBytes} are read");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, e.Message); }
        return DecodeImage(bytes, label);
    }

    /// <summary>
    /// Cached and downloaded bytes both pass through here and so meet the same side limits. Only
    /// InvalidDataException becomes an error text; other exceptions reach the caller.
    /// </summary>
    private static (Texture? texture, string? error) DecodeImage(byte[] bytes, string label)
    {
        try
        {
            var image = WebImage.Decode(bytes, MaxImageSide, MaxImageSide);
            return (new Texture(CacheFileName.Prefix + label, image.Width, image.Height, image.Rgba), null);
        }
        catch (InvalidDataException e) { return (null, e.Message); }
    }

    /// <summary>
    /// Returns null on success, otherwise the error text. The folder is made first because
    /// WriteAllBytes does not create it, and an existing file is overwritten.
    /// </summary>
    private static string? WriteCacheFile(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }
}
