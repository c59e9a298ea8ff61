using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Runtime.Tests.Input;

/// <summary>Keys as a window reports them: held state at the frame, queued taps, axes that ramp.</summary>
public sealed class InputStateTests
{
    /// <summary>What the window saw since the last frame: keys held now and presses queued.</summary>
    private sealed class Window : IInputSource
    {
        public readonly HashSet<Key> Held = new();
        public readonly List<Key> Queued = new();

        public void Poll(InputState state, Clock clock)
        {
            foreach (var k in Enum.GetValues<Key>()) state.SetKey(k, Held.Contains(k));
            foreach (var k in Queued) state.QueuePress(k);
            Queued.Clear();
        }
    }

    private static (Engine engine, Window window) Start()
    {
        var engine = new Engine();
        var window = new Window();
        engine.InputSource = window;
        return (engine, window);
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameIsSeenOnce()
    {
        var (engine, window) = Start();
        using (engine)
        {
            window.Queued.Add(Key.Escape); // pressed and released before the frame began
            engine.Tick(1f / 60f);
            Assert.True(engine.Input.GetKeyDown(Key.Escape));
            Assert.True(engine.Input.BackPressed);
            engine.Tick(1f / 60f);
            Assert.False(engine.Input.GetKeyDown(Key.Escape));
            Assert.True(engine.Input.GetKeyUp(Key.Escape));
            engine.Tick(1f / 60f);
            Assert.False(engine.Input.GetKeyUp(Key.Escape));
        }
    }

    [Fact]
    public void AHeldKeyThatIsAlsoQueuedIsOnePress()
    {
        var (engine, window) = Start();
        using (engine)
        {
            window.Held.Add(Key.R);
            window.Queued.Add(Key.R);
            engine.Tick(1f / 60f);
            Assert.True(engine.Input.GetButtonDown("Reset"));
            engine.Tick(1f / 60f);
            Assert.False(engine.Input.GetButtonDown("Reset"));
            Assert.True(engine.Input.GetButton("Reset"));
        }
    }

    [Fact]
    public void KeyAxesRampInAndOutLikeAStick()
    {
        var (engine, window) = Start();
        using (engine)
        {
            window.Held.Add(Key.L);
            engine.Tick(0.1f);
            float early = engine.Input.GetAxis("xx");
            Assert.InRange(early, 0.1f, 0.5f);
            for (int i = 0; i < 5; i++) engine.Tick(0.1f);
            Assert.Equal(1f, engine.Input.GetAxis("xx"));

            window.Held.Remove(Key.L);
            window.Held.Add(Key.J); // the opposite key starts from the centre, not from full right
            engine.Tick(0.1f);
            Assert.InRange(engine.Input.GetAxis("xx"), -0.5f, -0.1f);

            window.Held.Clear();
            for (int i = 0; i < 4; i++) engine.Tick(0.1f);
            Assert.Equal(0f, engine.Input.GetAxis("xx"));
        }
    }

    [Fact]
    public void AnAxisWithoutRampFollowsItsKeysAtOnce()
    {
        var (engine, window) = Start();
        using (engine)
        {
            window.Held.Add(Key.W);
            engine.Tick(1f / 60f);
            Assert.Equal(1f, engine.Input.GetAxis("Vertical"));
        }
    }
    /// <summary>A sheet over the game holds the keys: the game reads none while the sheet reads the back key; given back, all flow again.</summary>
    [Fact]
    public void ASheetHoldingTheInputLeavesTheGameNoKeysAndReadsTheBackKeyItself()
    {
        var (engine, window) = Start();
        using (engine)
        {
            var input = engine.Input;
            var sheet = new object();
            window.Held.Add(Key.W);
            engine.Tick(1f / 60f);
            input.HoldForSheet(sheet, true);
            window.Queued.Add(Key.Escape);
            window.Queued.Add(Key.Enter);
            engine.Tick(1f / 60f);
            Assert.Equal((false, false, false, false), (input.GetKey(Key.W), input.GetKeyDown(Key.Enter), input.GetButton("Vertical"), input.BackPressed));
            Assert.Equal(0f, input.GetAxis("Vertical"));
            Assert.True(input.SheetBackPressed);

            // Another sheet giving the input back leaves this one's hold in place.
            input.HoldForSheet(new object(), false);
            Assert.False(input.GetKey(Key.W));

            input.HoldForSheet(sheet, false);
            window.Queued.Add(Key.Enter);
            engine.Tick(1f / 60f);
            Assert.Equal((true, true), (input.GetKey(Key.W), input.GetKeyDown(Key.Enter)));
        }
    }
}
