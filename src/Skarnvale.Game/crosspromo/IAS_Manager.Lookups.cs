/*
 * Finds files, slots and adverts in the feed tree, and copies such a tree. A file is addressed by
 * its list index, a slot by its slotInt and an advert by its slotChar. GetAdSlotData does the file
 * check and slot search for the advert lookups, which then scan that slot's list. A miss gives
 * null, -1 or false instead of an exception, and callers such as GetSlotChar rely on that.
 * DeepCopyAsJsonFileData serves EncodeIASData, which changes the copy before storing it.
 */
namespace Skarnvale.Game.CrossPromo;

// Lookups over a tree: the one given (customData) or, when none is, the tree in use.
public sealed partial class IAS_Manager
{
    private List<AdJsonFileData> Tree(List<AdJsonFileData>? customData) => customData ?? advertData;

    /// <summary>
    /// Valid ids run from 0 to Count - 1, which lets RefreshActiveAdSlots count up from 0 until
    /// this turns false.
    /// </summary>
    public bool DoesSlotFileIdExist(int jsonFileId, List<AdJsonFileData>? customData = null) =>
        jsonFileId >= 0 && jsonFileId < Tree(customData).Count;

    /// <summary>
    /// Matches the slotInt value, not the list position; if two slots share a number, the first in
    /// the list wins.
    /// </summary>
    public AdSlotData? GetAdSlotData(int jsonFileId, int wantedSlotInt, List<AdJsonFileData>? customData = null)
    {
        if (!DoesSlotFileIdExist(jsonFileId, customData)) return null;
        foreach (var slot in Tree(customData)[jsonFileId].slotInts)
            if (slot.slotInt == wantedSlotInt) return slot;
        return null;
    }

    public bool DoesSlotIntExist(int jsonFileId, int wantedSlotInt, List<AdJsonFileData>? customData = null) =>
        GetAdSlotData(jsonFileId, wantedSlotInt, customData) != null;

    /// <summary>
    /// With slots numbered 1 and 3, slot 3 gives index 1. Test for -1 before indexing, as it stands
    /// for a missing file as well as a missing slot.
    /// </summary>
    public int GetSlotIndex(int jsonFileId, int wantedSlotInt, List<AdJsonFileData>? customData = null)
    {
        if (!DoesSlotFileIdExist(jsonFileId, customData)) return -1;
        var slots = Tree(customData)[jsonFileId].slotInts;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].slotInt == wantedSlotInt) return i;
        return -1;
    }

    /// <summary>
    /// Letters may have gaps, so null is an ordinary answer: GetSlotChar treats it as a rejected
    /// candidate and moves on.
    /// </summary>
    public AdData? GetAdDataByChar(int jsonFileId, int wantedSlotInt, char wantedSlotChar, List<AdJsonFileData>? customData = null)
    {
        var slot = GetAdSlotData(jsonFileId, wantedSlotInt, customData);
        if (slot == null) return null;
        foreach (var advert in slot.advert)
            if (advert.slotChar == wantedSlotChar) return advert;
        return null;
    }

    public bool DoesSlotCharExist(int jsonFileId, int wantedSlotInt, char wantedSlotChar, List<AdJsonFileData>? customData = null) =>
        GetAdDataByChar(jsonFileId, wantedSlotInt, wantedSlotChar, customData) != null;

    public int GetAdIndex(int jsonFileId, int wantedSlotInt, char wantedSlotChar, List<AdJsonFileData>? customData = null)
    {
        var slot = GetAdSlotData(jsonFileId, wantedSlotInt, customData);
        if (slot == null) return -1;
        for (int i = 0; i < slot.advert.Count; i++)
            if (slot.advert[i].slotChar == wantedSlotChar) return i;
        return -1;
    }

    /// <summary>The slot at a position (number − 1) of a file, or null.</summary>
    private AdSlotData? SlotAtPosition(int jsonFileId, int position, List<AdJsonFileData>? customData = null)
    {
        // Callers pass a slot number minus 1, so number 0 arrives as position -1 and must give
        // null, not an index error.
        if (!DoesSlotFileIdExist(jsonFileId, customData)) return null;
        var slots = Tree(customData)[jsonFileId].slotInts;
        return position >= 0 && position < slots.Count ? slots[position] : null;
    }

    /// <summary>Every "http://" replaced by "https://".</summary>
    public static string ConvertToSecureProtocol(string inputURL) =>
        (inputURL ?? "").Replace("http://", "https://", StringComparison.Ordinal);

    /// <summary>A new tree with the same content; both links of every advert made secure.</summary>
    public static List<AdJsonFileData> DeepCopyAsJsonFileData(List<AdJsonFileData> input)
    {
        var copy = new List<AdJsonFileData>(input.Count);
        foreach (var file in input)
        {
            var fileCopy = new AdJsonFileData();
            foreach (var slot in file.slotInts)
            {
                // Slot fields are copied one by one, so a field added to AdSlotData must be added
                // here too, or it is lost from the stored tree.
                var slotCopy = new AdSlotData { slotInt = slot.slotInt, lastSlotId = slot.lastSlotId };
                foreach (var advert in slot.advert)
                {
                    var advertCopy = advert.Copy();
                    // The links are changed on the copy only, so the input tree keeps its own
                    // texts.
                    advertCopy.imgUrl = ConvertToSecureProtocol(advert.imgUrl);
                    advertCopy.adUrl = ConvertToSecureProtocol(advert.adUrl);
                    slotCopy.advert.Add(advertCopy);
                }
                fileCopy.slotInts.Add(slotCopy);
            }
            copy.Add(fileCopy);
        }
        return copy;
    }
}
