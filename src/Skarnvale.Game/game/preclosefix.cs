using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>Hides a group of on-screen controls while a quit prompt is up.</summary>
public sealed class preclosefix : Behaviour
{
    /// <summary>A quit prompt exists.</summary>
    public static bool preclose;

    public SceneObject? ui;

    protected override void OnCreate() => preclose = false;

    protected override void OnUpdate()
    {
        if (ui is { IsDestroyed: false } && ui.ActiveSelf == preclose) ui.SetActive(!preclose);
    }

    internal static void ResetStatics() => preclose = false;
}
