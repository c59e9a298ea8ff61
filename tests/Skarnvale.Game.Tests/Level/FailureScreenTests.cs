/*
 * Follows a failed run from the switch being turned on, through the screen it opens over the
 * stopped level, to the respawn by button or back key. Level builds the scene, and Fail imitates
 * the failure by turning the game group off and the switch on. FailureScreen picks its template
 * from the checkpoint component's n, and respawning closes the screen, restores the game group and
 * time, and turns the switch off again. The back key is shared with the quit prompt, so several
 * tests check that one press serves only one of them.
 */
using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Level;
using Skarnvale.Game.Tests.GameFlow;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Level;

/// <summary>The failure switch's screens over the stopped level, their respawn and the back key.</summary>
[Collection("Game statics")]
public class FailureScreenTests
{
    /// <summary>
    /// NAME is replaced for each template, and the opened copy is found under the template's name
    /// with (Clone) added.
    /// </summary>
    private const string Screen = """
        object:
          name: "NAME"
          components:
            - type: Canvas
          children:
            - name: "Panel"
              children:
                - name: "Respawn"
                  components:
                    - type: UiRect
                    - type: UiButton
        """;

    /// <summary>The game manager in its start scene, level 3 with a car, two checkpoints, the game group and the switch.</summary>
    private static (FlowFixture f, checkpoint cp, FailureScreen fail, SceneObject game, SceneObject car) Level()
    {
        var f = new FlowFixture(l =>
        {
            l.AddTemplate("Fail(1)", Screen.Replace("NAME", "Fail(1)"));
            l.AddTemplate("Fail(2)", Screen.Replace("NAME", "Fail(2)"));
        }).Started();
        f.Manager.loadLevel("3");
        f.TickUntil(() => f.IsLoaded("3") && f.Engine.FindWithTag("Loading") == null);
        var car = SceneObject.Create(f.Engine, "Truck", new Vector3(0, 1, 0));
        // Without gravity the car stays where it is put, so the tests can compare positions
        // exactly.
        car.AddComponent<Runtime.Physics.RigidBody>().UseGravity = false;
        var game = SceneObject.Create(f.Engine, "Game");
        var gate = SceneObject.Create(f.Engine, "Gate1", new Vector3(0, 1, 100));
        var cp = f.Add<checkpoint>("Checkpoints", c =>
        {
            c.cp = new[] { gate };
            // The respawn switches des back on; pointing it at the game group is what brings the
            // level back into view.
            c.des = game;
        });
        var switchObject = new SceneObject("Failure");
        // The switch acts when it becomes active, so it stays off until its templates and
        // checkpoints are assigned and a test fails the run.
        switchObject.SetActive(false);
        var fail = switchObject.AddComponent<FailureScreen>();
        fail.first = f.Library.GetTemplate("Fail(1)");
        fail.later = f.Library.GetTemplate("Fail(2)");
        fail.checkpoints = cp;
        f.Engine.Add(switchObject);
        f.Tick();
        return (f, cp, fail, game, car);
    }

    private static void Fail(SceneObject game, FailureScreen fail)
    {
        game.SetActive(false);
        fail.SceneObject.SetActive(true);
    }

    [Fact]
    public void BeforeAnyCheckpointTheFirstScreenStopsTheLevelAndItsButtonRespawnsAtTheStart()
    {
        var (f, cp, fail, game, car) = Level();
        using var _ = f;
        // The car is moved far from its start at x 0, so the respawn has a visible distance to
        // undo.
        car.Transform.Position = new Vector3(900, 1, 0);
        Fail(game, fail);

        var screen = f.Engine.Find("Fail(1)(Clone)");
        Assert.NotNull(screen);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        Assert.Equal(1, LevelTally.Failures);

        // The click handler is called directly, so the test needs no pointer position or layout.
        screen!.GetComponentInChildren<UiButton>()!.OnPointerClick(new PointerEventData());
        f.Tick();

        Assert.Null(f.Engine.Find("Fail(1)(Clone)"));
        Assert.Equal(new Vector3(0, 1, 0), car.Transform.Position);
        Assert.True(game.ActiveSelf);
        Assert.False(fail.SceneObject.ActiveSelf);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.Equal(1, LevelTally.Respawns);
    }

    [Fact]
    public void PastACheckpointTheSecondScreenOpensAndTheBackKeyRespawnsThereWithoutTheQuitPrompt()
    {
        var (f, cp, fail, game, car) = Level();
        using var _ = f;
        // One checkpoint passed selects the later template and Gate1, at z 100, as the place to
        // respawn.
        cp.n = 1;
        Fail(game, fail);
        Assert.NotNull(f.Engine.Find("Fail(2)(Clone)"));

        f.PressBack();

        Assert.Null(f.Engine.Find("Fail(2)(Clone)"));
        Assert.Null(preCloseWindow.Instance);
        Assert.False(f.Manager.isPreClose);
        Assert.Equal(new Vector3(0, 1, 100), car.Transform.Position);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);

        // Back in play, the back key opens the quit prompt again.
        f.PressBack();
        Assert.True(f.Manager.isPreClose);
    }

    [Fact]
    public void ABackPressThatClosesTheQuitPromptDoesNotAlsoRespawn()
    {
        var (f, cp, fail, game, car) = Level();
        using var _ = f;
        f.PressBack();
        Assert.True(f.Manager.isPreClose);
        // The run fails behind the open prompt (the distance check goes on at nearly stopped time).
        car.Transform.Position = new Vector3(900, 1, 0);
        Fail(game, fail);

        // This press belongs to the prompt, which was opened first. The failure screen stays, so
        // time goes to 0 and not back to 1, and the car is not moved.
        f.PressBack();
        Assert.False(f.Manager.isPreClose);
        Assert.NotNull(f.Engine.Find("Fail(1)(Clone)"));
        Assert.Equal(new Vector3(900, 1, 0), car.Transform.Position);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);

        // With the prompt gone, the next press reaches the failure screen and respawns without
        // reopening the prompt.
        f.PressBack();
        Assert.Null(f.Engine.Find("Fail(1)(Clone)"));
        Assert.False(f.Manager.isPreClose);
    }

    [Fact]
    public void TheSwitchOnAgainAfterARespawnOpensANewScreen()
    {
        var (f, cp, fail, game, _) = Level();
        using var __ = f;
        Fail(game, fail);
        f.PressBack();
        // The respawn has to leave the switch off, because turning on an object that is already
        // active would not open a second screen.
        Assert.False(fail.SceneObject.ActiveSelf);
        Fail(game, fail);
        Assert.NotNull(f.Engine.Find("Fail(1)(Clone)"));
        Assert.Equal(2, LevelTally.Failures);
    }
}
