using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Platform.Java;

/// <summary>Draws the helper library's current toast near the bottom of the window, as the phone would.</summary>
public sealed class ToastOverlay : Behaviour
{
    protected override void OnGui(ImmediateGui gui)
    {
        if ((ServicePlatform.Java as DesktopJavaInterop)?.Helper.CurrentToast is not { } toast) return;
        gui.FontSize = 20;
        float width = Math.Clamp(toast.Length * 11f + 40f, 160f, 1000f);
        gui.Box(new Rect((ReferenceScreen.Width - width) / 2f, ReferenceScreen.Height - 110f, width, 44f));
        gui.Label(new Rect((ReferenceScreen.Width - width) / 2f + 20f, ReferenceScreen.Height - 98f, width - 40f, 24f), toast);
    }
}
