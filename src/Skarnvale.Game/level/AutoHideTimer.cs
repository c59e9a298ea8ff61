using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Hides its object <see cref="TotalWaitTime"/> real seconds after each enable, even while time is stopped.</summary>
public sealed class AutoHideTimer : Behaviour
{
    public float TotalWaitTime = 3f;
    public float CurTime;

    protected override void OnEnable() => CurTime = 0f;

    protected override void OnUpdate()
    {
        CurTime += Clock.UnscaledDeltaTime;
        if (CurTime < TotalWaitTime) return;
        CurTime = 0f;
        SceneObject.SetActive(false);
    }
}
