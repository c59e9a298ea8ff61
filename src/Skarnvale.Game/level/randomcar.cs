using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>At its first frame, places one of its vehicle models, chosen at random, as its child.</summary>
public sealed class randomcar : Behaviour
{
    public Template?[] car = Array.Empty<Template?>();

    protected override void OnStart()
    {
        if (car.Length == 0) return;
        var pick = car[LevelRandom.Source.Next(car.Length)];
        if (pick != null) Engine.Instantiate(pick, Transform.Position, pick.DefaultRotation, SceneObject);
    }
}
