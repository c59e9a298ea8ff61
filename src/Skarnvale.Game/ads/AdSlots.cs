using System.Collections.ObjectModel;

namespace Skarnvale.Game.Ads;

/// <summary>
/// One advert format's slot model: per slot the ready, loading, visible and wanted flags, the finished
/// passes over its floors and its floor count; per format the floor the next load uses and whether any
/// load has succeeded in this run. SDK callbacks on worker threads write the flags directly.
/// </summary>
internal sealed class AdSlots
{
    public AdSlots(string words, AdFloorIDs[] floorData)
    {
        Words = words;
        FloorData = floorData;
        int count = floorData.Length;
        IsReady = new bool[count];
        IsLoading = new bool[count];
        IsVisible = new bool[count];
        WantedVisible = new bool[count];
        FloorGroupAttemptedRetries = new int[count];
        ShowFailures = new int[count];
        TotalFloors = floorData.Select(f => f.floorId?.Length ?? 0).ToArray();
        ReadyView = Array.AsReadOnly(IsReady);
        LoadingView = Array.AsReadOnly(IsLoading);
        VisibleView = Array.AsReadOnly(IsVisible);
        WantedView = Array.AsReadOnly(WantedVisible);
        RetriesView = Array.AsReadOnly(FloorGroupAttemptedRetries);
        FloorsView = Array.AsReadOnly(TotalFloors);
    }

    /// <summary>
    /// Held while an SDK callback checks that its advert is still the slot's and changes the flags, and
    /// while the main thread puts an advert into a slot or takes it out, so the two never interleave.
    /// </summary>
    public object Gate { get; } = new();

    /// <summary>The format's words in log lines ("interstitial", "banner", "reward", "rewarded interstitial").</summary>
    public string Words { get; }

    public AdFloorIDs[] FloorData { get; }
    public int Count => IsReady.Length;
    public bool[] IsReady { get; }
    public bool[] IsLoading { get; }
    public bool[] IsVisible { get; }
    public bool[] WantedVisible { get; }
    public int[] FloorGroupAttemptedRetries { get; }

    /// <summary>
    /// Shows that failed in a row since the slot was last on screen. A reload after a failed show succeeds
    /// and resets the passes, so without this count a show that keeps failing (another advert is up)
    /// would reload and fail again without end.
    /// </summary>
    public int[] ShowFailures { get; }
    public int[] TotalFloors { get; }
    // What other components read: live, but not writable.
    public ReadOnlyCollection<bool> ReadyView { get; }
    public ReadOnlyCollection<bool> LoadingView { get; }
    public ReadOnlyCollection<bool> VisibleView { get; }
    public ReadOnlyCollection<bool> WantedView { get; }
    public ReadOnlyCollection<int> RetriesView { get; }
    public ReadOnlyCollection<int> FloorsView { get; }

    public int WantedFloorId;
    public bool HasLoadedAny;

    public bool IsSlot(int slot) => slot >= 0 && slot < Count;

    /// <summary>Loading, ready or visible.</summary>
    public bool IsBusy(int slot) => IsLoading[slot] || IsReady[slot] || IsVisible[slot];

    /// <summary>The ad unit id the next load of the slot uses; empty when the slot has no such floor.</summary>
    public string CurrentAdUnitId(int slot)
    {
        var floors = FloorData[slot].floorId;
        return floors != null && WantedFloorId >= 0 && WantedFloorId < floors.Length ? floors[WantedFloorId] ?? "" : "";
    }

    /// <summary>A success: the slot is ready and the walk over the floors starts again from floor 0.</summary>
    public void MarkLoaded(int slot)
    {
        IsReady[slot] = true;
        IsLoading[slot] = false;
        FloorGroupAttemptedRetries[slot] = 0;
        WantedFloorId = 0;
    }

    /// <summary>The retry walk's step to the next floor; past the last one a pass is finished and floor 0 comes again.</summary>
    public void StepFloor(int slot)
    {
        WantedFloorId++;
        if (WantedFloorId >= TotalFloors[slot])
        {
            FloorGroupAttemptedRetries[slot]++;
            WantedFloorId = 0;
        }
    }

    public void Clear(int slot)
    {
        IsReady[slot] = IsLoading[slot] = IsVisible[slot] = WantedVisible[slot] = false;
        ShowFailures[slot] = 0;
    }
}
