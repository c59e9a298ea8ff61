using MessagePack;

namespace Skarnvale.Game.CrossPromo;

// The cross-promotion tree: feed files → slots → adverts. These typed records are also its stored
// form (MessagePack, fields by name): reading stored bytes can only ever make these three types.

/// <summary>One feed file: its slots in the order their numbers first appear.</summary>
[MessagePackObject(keyAsPropertyName: true)]
public sealed class AdJsonFileData
{
    public List<AdSlotData> slotInts = new();
}

/// <summary>A slot: its number, its adverts in letter order, and the index of the advert made current last.</summary>
[MessagePackObject(keyAsPropertyName: true)]
public sealed class AdSlotData
{
    public int slotInt;
    public List<AdData> advert = new();
    public int lastSlotId;
}

/// <summary>One advert of a slot and the state of its image.</summary>
[MessagePackObject(keyAsPropertyName: true)]
public sealed class AdData
{
    public char slotChar;
    /// <summary>The feed's "slotid" and the image's extension; names the image cache file (made safe first).</summary>
    public string fileName = "";
    public bool isTextureFileCached;
    public bool isTextureReady;
    public bool isInstalled;
    public bool isSelf;
    public bool isActive;
    public bool isDownloading;
    /// <summary>The "updatetime" of the image last loaded.</summary>
    public long lastUpdated;
    /// <summary>The "updatetime" of the latest feed.</summary>
    public long newUpdateTime;
    public string imgUrl = "";
    public string adUrl = "";
    public string packageName = "";
    /// <summary>Index of its image in the manager's loaded images; -1 when none.</summary>
    public int adTextureId = -1;

    public AdData Copy() => (AdData)MemberwiseClone();
}

/// <summary>The largest rotation offset of a slot whose image is loaded ahead.</summary>
public sealed class AdOffsets
{
    public int slotid;
    public int maxPreloadedAdOffset;
}
