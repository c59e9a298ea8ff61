using System.Globalization;
using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// On the level menu's tiles: each numbered tile shows the medal and best time of its level, and a tile
/// whose level is not open yet (level N opens when level N − 1 is first finished; level 1 is always
/// open) is greyed out, takes no tap, and says "Locked".
/// </summary>
public sealed class LevelTiles : Behaviour
{
    public Colour lockedColour = new(0.33f, 0.36f, 0.42f);

    protected override void OnStart()
    {
        if (tik.Instance is { } manager && tik.los < 1) manager.loadSaveData();
        int progress = tik.Instance != null ? tik.los : Engine.Services.Settings.GetInt(LevelResults.ProgressKey, 1);
        var results = new LevelResults(Engine.Services.Settings);
        foreach (var control in SceneObject.GetComponentsInChildren<MenuControl>(includeInactive: true))
        {
            if (!control.screenName.StartsWith("level ", StringComparison.Ordinal)) continue;
            string level = control.screenName["level ".Length..];
            if (!int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) continue;
            var label = control.guiTexture?.SceneObject.Transform.Parent?.SceneObject;
            if (!LevelResults.IsOpen(level, progress))
            {
                control.Enabled = false;
                var tile = control.GetComponent<MeshRenderer>();
                if (tile != null) tile.colour = lockedColour;
                if (label != null) Caption(label, "Locked", new Colour(0.75f, 0.78f, 0.85f));
                continue;
            }
            if (label == null || results.BestTime(level) is not { } best) continue;
            var medal = results.BestMedal(level);
            Caption(label, ResultText.Time(best), ResultText.ColourOf(medal));
            if (medal != Medal.None) Ribbon(label, ResultText.ColourOf(medal));
        }
    }

    /// <summary>A small line of text along the bottom of a tile's label.</summary>
    private void Caption(SceneObject label, string text, Colour colour)
    {
        var caption = new SceneObject("Caption");
        caption.AddComponent(new UiRect { anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 1), anchoredPosition = new Vector2(0, 2), sizeDelta = new Vector2(0, 20) });
        caption.AddComponent(new UiText { text = text, fontSize = 16, colour = colour, alignment = TextAlignment.MiddleCentre });
        Engine.Add(caption, label);
        caption.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>A medal-coloured bar across the top of a tile's label.</summary>
    private void Ribbon(SceneObject label, Colour colour)
    {
        var ribbon = new SceneObject("Medal");
        ribbon.AddComponent(new UiRect { anchorMin = new Vector2(0, 1), anchorMax = new Vector2(1, 1), pivot = new Vector2(0.5f, 0), anchoredPosition = new Vector2(0, -6), sizeDelta = new Vector2(-20, 6) });
        ribbon.AddComponent(new UiImage { colour = colour, raycastTarget = false });
        Engine.Add(ribbon, label);
        ribbon.Transform.LocalPosition = Vector3.Zero;
    }
}
