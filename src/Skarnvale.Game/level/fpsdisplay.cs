using System.Globalization;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>The frame-time readout: a smoothed frame time on its own label, "16.7 ms (60 fps)".</summary>
public sealed class fpsdisplay : Behaviour
{
    /// <summary>Smoothed frame time, seconds.</summary>
    public float deltaTime;

    private UiText? label;

    protected override void OnCreate() => label = GetComponent<UiText>();

    protected override void OnUpdate() => deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGui(ImmediateGui gui)
    {
        if (label == null || deltaTime <= 0f) return;
        label.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
    }
}
