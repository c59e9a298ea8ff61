using System.Collections;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.Services;

/// <summary>
/// On the level-complete screen: a moment after it appears, lets the rating prompt ask whatever is due
/// for the highest level finished so far (the stored progress counter less one: finishing level N
/// first opens level N + 1).
/// </summary>
public sealed class RatingPromptTrigger : Behaviour
{
    /// <summary>Real seconds the player sees the finished level before anything is asked.</summary>
    public float delaySeconds = 1.2f;

    protected override void OnEnable() => StartRoutine(AskSoon());

    private IEnumerator AskSoon()
    {
        yield return Wait.RealSeconds(delaySeconds);
        if (tik.Instance is not { } manager || RatingPromptScreens.Instance is not { } prompt) yield break;
        if (tik.los == 0) manager.loadSaveData();
        prompt.Consider(tik.los - 1);
    }
}
