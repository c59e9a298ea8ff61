using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>The loading screen's bar: its image fills as the game manager's level load goes on.</summary>
public sealed class LoadingBar : Behaviour
{
    protected override void OnUpdate()
    {
        if (GetComponent<UiImage>() is { } image && tik.Instance != null)
            image.fillAmount = Math.Clamp(tik.Instance.LoadProgress, 0f, 1f);
    }
}
