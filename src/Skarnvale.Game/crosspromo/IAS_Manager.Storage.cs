using MessagePack;

namespace Skarnvale.Game.CrossPromo;

/// <summary>A stored tree that cannot be read: it ends the cross-promotion start-up of this run.</summary>
public sealed class StoredTreeException(string message, Exception inner) : Exception(message, inner);

public sealed partial class IAS_Manager
{
    public const string PREF_ADVERT_DATA = "IASAdvertData";
    private const int FramesUntilSave = 200;

    // Typed records only, with the library's guards for untrusted bytes (depth, hash collisions):
    // stored bytes can never name a type to create.
    private static readonly MessagePackSerializerOptions StoredForm =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>Stores the tree now (<paramref name="forceSave"/>) or schedules a save in 200 frames.</summary>
    public void SaveIASData(bool forceSave)
    {
        if (!forceSave)
        {
            framesUntilIASSave = FramesUntilSave;
            return;
        }
        framesUntilIASSave = -1;
        if (advertData == null) return;
        string? encoded = EncodeIASData();
        if (encoded == null) return;
        try { Engine.Services.Settings.SetString(PREF_ADVERT_DATA, encoded); }
        catch (Exception e) { ReportError("IAS save fail - " + e.Message); }
    }

    /// <summary>True when a stored tree was found and decoded; it then replaces the tree in use.</summary>
    /// <exception cref="StoredTreeException">The stored value cannot be decoded (already reported).</exception>
    public bool LoadIASData()
    {
        string raw = Engine.Services.Settings.GetString(PREF_ADVERT_DATA, "");
        if (raw.Length == 0) return false;
        advertData = DecodeIASData(raw);
        return true;
    }

    /// <summary>The tree as stored: images to be loaded again, links made secure. Null (reported) on failure.</summary>
    public string? EncodeIASData()
    {
        var copy = DeepCopyAsJsonFileData(advertData);
        foreach (var file in copy)
            foreach (var slot in file.slotInts)
                foreach (var advert in slot.advert)
                {
                    advert.adTextureId = -1;
                    advert.isTextureReady = false;
                    advert.isDownloading = false;
                    advert.lastUpdated = 0;
                }
        byte[] bytes;
        try { bytes = MessagePackSerializer.Serialize(copy, StoredForm); }
        catch (MessagePackSerializationException e)
        {
            ReportError("IAS encode fail - " + e.Message);
            return null;
        }
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Reads a stored tree back.</summary>
    /// <exception cref="StoredTreeException">Invalid base64 or bytes that are not a tree (already reported).</exception>
    public static List<AdJsonFileData> DecodeIASData(string rawBase64Data)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(rawBase64Data); }
        catch (FormatException e) { throw Undecodable("IAS data corrupt - " + e.Message, e); }
        List<AdJsonFileData>? tree;
        try { tree = MessagePackSerializer.Deserialize<List<AdJsonFileData>>(bytes, StoredForm); }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or InvalidOperationException or OverflowException)
        {
            throw Undecodable("IAS decode fail - " + e.Message, e);
        }
        return Normalised(tree);
    }

    private static StoredTreeException Undecodable(string message, Exception inner)
    {
        ReportError(message);
        return new StoredTreeException(message, inner);
    }

    /// <summary>Absent lists and texts (a value stored as nil) become empty, so no lookup meets a null; no image is loaded yet.</summary>
    private static List<AdJsonFileData> Normalised(List<AdJsonFileData>? tree)
    {
        tree ??= new();
        tree.RemoveAll(f => f == null);
        foreach (var file in tree)
        {
            file.slotInts ??= new();
            file.slotInts.RemoveAll(s => s == null);
            foreach (var slot in file.slotInts)
            {
                slot.advert ??= new();
                slot.advert.RemoveAll(a => a == null);
                foreach (var advert in slot.advert)
                {
                    advert.fileName ??= "";
                    advert.imgUrl ??= "";
                    advert.adUrl ??= "";
                    advert.packageName ??= "";
                    // Images are never loaded at start, whatever the stored value claims.
                    advert.adTextureId = -1;
                    advert.isTextureReady = false;
                    advert.isDownloading = false;
                    advert.lastUpdated = 0;
                }
            }
        }
        return tree;
    }
}
