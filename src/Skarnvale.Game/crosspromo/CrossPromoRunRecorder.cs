using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.CrossPromo;

/// <summary>
/// Writes what cross-promotion did into the run report (--report): whether a stored tree was read at
/// start ("iasStoredTreeLoaded"), the frame at which the menus' slot first had a picture ready
/// ("iasFirstPictureFrame") and the frame at which a downloaded feed was put in use ("iasFeedInUseFrame").
/// </summary>
public sealed class CrossPromoRunRecorder : Behaviour
{
    private bool pictureSeen;

    protected override void OnCreate()
    {
        IAS_Manager.StoredTreeLoaded += NoteStoredTree;
        IAS_Manager.FeedPutInUse += NoteFeed;
    }

    protected override void OnDestroy()
    {
        IAS_Manager.StoredTreeLoaded -= NoteStoredTree;
        IAS_Manager.FeedPutInUse -= NoteFeed;
    }

    protected override void OnUpdate()
    {
        if (pictureSeen || !IAS_Manager.IsAdReady(0, 1, 0)) return;
        pictureSeen = true;
        RunReport.Current?.Set("iasFirstPictureFrame", Clock.FrameCount);
    }

    private void NoteStoredTree(bool loaded) => RunReport.Current?.Set("iasStoredTreeLoaded", loaded);

    private void NoteFeed() => RunReport.Current?.Set("iasFeedInUseFrame", Clock.FrameCount);
}
