using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Platform.Review;

/// <summary>
/// Draws the desktop review client's sheet as the store would: a panel rising from the bottom edge
/// with the app's name, five stars, "Not now" and, once a star is chosen, "Submit".
/// </summary>
public sealed class ReviewSheetOverlay : Behaviour
{
    /// <summary>How far the sheet rises from the bottom of the screen (reference pixels).</summary>
    public const float Height = 330;

    private static readonly Texture Panel = new("review_panel", 1, 1, [255, 255, 255, 255]);
    private static readonly Colour Sheet = new(0.97f, 0.97f, 0.98f);
    private static readonly Colour Ink = new(0.13f, 0.13f, 0.15f);
    private static readonly Colour Muted = new(0.38f, 0.39f, 0.42f);
    private static readonly Colour Chosen = new(0.02f, 0.53f, 0.37f);
    private static readonly Colour Unchosen = new(0.78f, 0.79f, 0.81f);
    private static readonly Colour Icon = new(0.18f, 0.66f, 0.31f);

    private Texture? star;
    private bool starLooked;

    private static bool SheetUp => (ServicePlatform.Review as DesktopReviewClient)?.Sheet != null;

    /// <summary>While the sheet is up it has the player's input, as the store's own sheet over the game would.</summary>
    protected override void OnUpdate() => Input.HoldForSheet(this, SheetUp);

    /// <summary>The back key dismisses the sheet, after the frame's other hooks have seen it was up.</summary>
    protected override void OnLateUpdate()
    {
        if (Input.SheetBackPressed && SheetUp) Close(0);
    }

    protected override void OnDisable() => Input.HoldForSheet(this, false);

    protected override void OnGui(ImmediateGui gui)
    {
        if ((ServicePlatform.Review as DesktopReviewClient)?.Sheet is not { } sheet) return;
        if (!starLooked)
        {
            star = Engine.Content.GetAsset<Texture>("star");
            starLooked = true;
        }
        float w = ReferenceScreen.Width, h = ReferenceScreen.Height;
        var panel = new Rect((w - 760) / 2, h - Height, 760, Height);
        gui.DrawTexture(new Rect(0, 0, w, h), Panel, new Colour(0, 0, 0, 0.3f));
        gui.DrawTexture(panel, Panel, Sheet);
        gui.DrawTexture(new Rect(panel.X + 330, panel.Y + 12, 100, 6), Panel, Unchosen);

        var icon = new Rect(panel.X + 40, panel.Y + 40, 64, 64);
        gui.DrawTexture(icon, Panel, Icon);
        gui.Colour = Sheet;
        gui.FontSize = 44;
        gui.Label(new Rect(icon.X + 18, icon.Y + 10, 50, 50), "S");
        gui.Colour = Ink;
        gui.FontSize = 28;
        gui.Label(new Rect(icon.XMax + 20, icon.Y + 4, 560, 34), Engine.Services.App.ProductName);
        gui.Colour = Muted;
        gui.FontSize = 18;
        gui.Label(new Rect(icon.XMax + 20, icon.Y + 40, 560, 24), "Rate this app. Tell others what you think!");

        gui.Colour = Colour.White;
        for (int i = 0; i < 5; i++)
        {
            var cell = new Rect(panel.X + 185 + i * 80, panel.Y + 130, 70, 70);
            bool lit = i < sheet.Stars;
            gui.DrawTexture(cell, Panel, Sheet);
            if (star != null) gui.DrawTexture(cell, star, lit ? Chosen : Unchosen);
            else
            {
                gui.Colour = lit ? Chosen : Unchosen;
                gui.FontSize = 60;
                gui.Label(cell, "*");
                gui.Colour = Colour.White;
            }
            if (ClearButton(gui, cell)) sheet.Stars = i + 1;
        }

        if (TextButton(gui, new Rect(panel.X + 340, panel.Y + 250, 180, 54), "Not now", Sheet, Chosen)) Close(0);
        if (sheet.Stars > 0 && TextButton(gui, new Rect(panel.X + 540, panel.Y + 250, 180, 54), "Submit", Chosen, Sheet)) Close(sheet.Stars);
        gui.Colour = Colour.White;
    }

    /// <summary>A filled button with its text roughly centred (labels are drawn from their top-left).</summary>
    private static bool TextButton(ImmediateGui gui, Rect rect, string text, Colour fill, Colour ink)
    {
        gui.DrawTexture(rect, Panel, fill);
        gui.Colour = ink;
        gui.FontSize = 24;
        float textWidth = text.Length * 12f;
        gui.Label(new Rect(rect.X + (rect.Width - textWidth) / 2, rect.Y + (rect.Height - 24) / 2, textWidth + 10, 28), text);
        return ClearButton(gui, rect);
    }

    /// <summary>Takes taps over what is already drawn there, drawing nothing itself.</summary>
    private static bool ClearButton(ImmediateGui gui, Rect rect)
    {
        gui.Colour = new Colour(1, 1, 1, 0);
        bool clicked = gui.Button(rect, null);
        gui.Colour = Colour.White;
        return clicked;
    }

    private static void Close(int stars) => (ServicePlatform.Review as DesktopReviewClient)?.CloseSheet(stars);
}
