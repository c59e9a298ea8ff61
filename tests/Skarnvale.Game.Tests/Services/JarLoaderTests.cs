using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Game.Services;

namespace Skarnvale.Game.Tests.Services;

/// <summary>The helper bridge: the Java calls it makes, its fallbacks without Java, and its single component.</summary>
[Collection("Game statics")]
public sealed class JarLoaderTests : IDisposable
{
    private readonly ServicesFixture fx = new();
    private readonly RecordingAnalytics crashes = new();

    public JarLoaderTests()
    {
        // Field initialisers run before the constructor's body, so the fixture exists by now and
        // these assignments come after its own set-up.
        ServicePlatform.Crashes = crashes;
        ServicePlatform.Messaging = new QuietMessaging();
    }

    public void Dispose() => fx.Dispose();

    private DesktopJavaInterop Java => (DesktopJavaInterop)ServicePlatform.Java;

    /// <summary>
    /// Keeps only the calls that begin with "crash log " and cuts that prefix off, which leaves the
    /// bare messages in the order they were reported.
    /// </summary>
    private List<string> ReportedErrors() => crashes.Calls.Where(c => c.StartsWith("crash log ")).Select(c => c["crash log ".Length..]).ToList();

    /// <summary>
    /// The duration loses its fraction, so 99.9 gives 99. The strength is multiplied by 255,
    /// rounded and held between 1 and 255: 0.5 gives 127.5 and so 128, 0.01 gives 2.55 and so 3,
    /// while 0 and -1 end at 1 and 2 ends at 255.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 200L, 1)]
    [InlineData(200f, 2f, 200L, 255)]
    [InlineData(99.9f, 0.5f, 99L, 128)]
    [InlineData(0.99f, 1f, 0L, 255)]
    [InlineData(50f, -1f, 50L, 1)]
    [InlineData(10f, 0.002f, 10L, 1)]
    [InlineData(10f, 0.01f, 10L, 3)]
    public void VibrationPassesWholeMillisecondsAndARoundedAmplitude(float ms, float strength, long duration, int amplitude)
    {
        JarLoader.DoVibration(ms, strength);
        var call = Java.Calls.Single(c => c.Method == "DoVibrate");
        Assert.Equal("com.tarvex.tarvexcore.Vibration", call.ClassName);
        Assert.Equal([JarLoader.ActivityContext, duration, amplitude], call.Args);
    }

    [Fact]
    public void WithTheHelperLibraryAbsentEveryOperationFallsBack()
    {
        Java.Failure = StandInFailure.Absent;
        fx.Engine.Services.System.Dpi = 100.6f;
        fx.StartAnalytics();

        Assert.Equal(101, JarLoader.GetDensity());
        // The second call shows that the fallback is worked out again each time: "Java DPI error"
        // is expected twice below.
        Assert.Equal(101, JarLoader.GetDensity());
        Assert.Equal(101f, JarLoader.GetXDPI());
        Assert.Equal("", JarLoader.GetPackageList("com.tarvex."));
        Assert.Equal("Unknown", JarLoader.GetSelfPackageName());
        Assert.Equal(-1, JarLoader.GetAppInstallTimestamp());
        Assert.Equal(-1, JarLoader.GetMillisecondsSinceBoot());
        // Without Java, both the available and the total figure are the system's megabytes times
        // 1000, so 8192 would give 8192000.
        Assert.Equal(fx.Engine.Services.System.SystemMemoryMegabytes * 1000, JarLoader.GetAvailableMemory());
        Assert.Equal(fx.Engine.Services.System.SystemMemoryMegabytes * 1000, JarLoader.GetTotalMemory());
        Assert.True(JarLoader.GetUsedMemory() > 0);
        Assert.InRange(JarLoader.GetFreeMemory(), 0, fx.Engine.Services.System.SystemMemoryMegabytes * 1000);
        Assert.Equal("", JarLoader.GetLaunchIntentExtras());
        JarLoader.DisplayToastMessage("hello");
        JarLoader.SendNotification(1, "c", "t", "b", 5, "s", "l", true);
        JarLoader.DoVibration(10, 1);
        JarLoader.StopVibration();
        JarLoader.DoHapticFeedback(3);

        // The errors come in the order of the calls above. The package, memory, launch, toast and
        // notification calls fall back without reporting one.
        Assert.Equal(["Java DPI error", "Java DPI error", "Java XDPI error", "Install timestamp failure", "Miliseconds since boot failure",
            "Vibration error", "Stop vibration error", "Haptic feedback error"], ReportedErrors());
        // No helper method was reached, so each fallback was chosen before a Java call was
        // recorded.
        Assert.Empty(Java.Calls);
        Assert.Null(Java.Helper.CurrentToast);
        Assert.Contains("Stopping vibration..", fx.Infos());
    }

    [Fact]
    public void AFailedThreadAttachIsNotRetried()
    {
        Java.Failure = StandInFailure.Error;
        Assert.Equal("", JarLoader.GetPackageList("com."));
        // Set-up counts as done even when the attach failed, which is what stops a later call from
        // trying again.
        Assert.True(JarLoader.ScriptInitialised);
        // Java works from here on, yet the bridge still answers with the fallback and its Java
        // objects stay null.
        Java.Failure = StandInFailure.None;
        Assert.Equal("", JarLoader.GetPackageList("com."));
        Assert.Null(JarLoader.Activity);
        Assert.Null(JarLoader.AppInfoClass);
    }

    [Fact]
    public void WithTheHelperLibraryTheDesktopAnswers()
    {
        fx.Engine.Services.System.Dpi = 144f;
        Java.Helper.InstalledPackages = ["com.tarvex.one", "com.other.two", "com.tarvex.three", "com.rodizavudevo.four"];
        // Packages are matched by prefix and each name is followed by a comma, the last one too,
        // so a caller that splits the list gets an empty last entry.
        Assert.Equal("com.tarvex.one,com.tarvex.three,", JarLoader.GetPackageList("com.tarvex."));
        Assert.Equal("com.rodizavudevo.four,", JarLoader.GetPackageList("com.rodizavudevo."));
        Assert.Equal(fx.Engine.Services.App.Identifier, JarLoader.GetSelfPackageName());
        Assert.Equal(144, JarLoader.GetDensity());
        Assert.Equal(144f, JarLoader.GetYDPI());
        Assert.True(JarLoader.GetTotalMemory() > 0);
        JarLoader.DisplayToastMessage("Thanks for rating!");
        Assert.Equal("Thanks for rating!", Java.Helper.CurrentToast);
        JarLoader.CancelToastMessage();
        Assert.Null(Java.Helper.CurrentToast);
        Assert.Empty(fx.Errors());

        var show = Java.Calls.Single(c => c.Method == "Show");
        // The caller gives only the text; the context and the 5 are added by the bridge.
        Assert.Equal([JarLoader.ActivityContext, "Thanks for rating!", 5], show.Args);
        // GetPackageList was called twice with different prefixes, so Single would throw here.
        var list = Java.Calls.First(c => c.Method == "GetPackageList");
        Assert.Equal([JarLoader.ActivityContext, "com.tarvex."], list.Args);
    }

    [Fact]
    public void NotificationsPassTheirArgumentsInOrder()
    {
        JarLoader.SendNotification(7, "daily", "Come back", "Your car misses you", 3600, "small", "large", true);
        JarLoader.CancelNotification(7);
        var send = Java.Calls.Single(c => c.Method == "SendNotification");
        // The bridge puts the context and the activity before the caller's values, and the rest
        // keep the order of SendNotification's own parameters.
        Assert.Equal([JarLoader.ActivityContext, JarLoader.Activity, 7, "daily", "Come back", "Your car misses you", 3600, "small", "large", true], send.Args);
        Assert.Equal([JarLoader.ActivityContext, JarLoader.Activity, 7], Java.Calls.Single(c => c.Method == "CancelNotification").Args);
    }

    [Fact]
    public void SetUpMakesTheComponentWhenNoSceneHasOne()
    {
        Assert.False(JarLoader.ScriptReady);
        // The density itself doesn't matter: the call is made because first use triggers set-up.
        JarLoader.GetDensity();
        Assert.True(JarLoader.ScriptReady);
        Assert.NotNull(fx.Engine.Find("JarLoaderObj")?.GetComponent<JarLoader>());
        Assert.NotNull(JarLoader.ActivityContext);
        Assert.NotNull(JarLoader.VibrationClass);
    }

    [Fact]
    public void ASecondBridgeComponentRemovesItself()
    {
        var first = fx.Add<JarLoader>("First");
        var second = fx.Add<JarLoader>("Second");
        Assert.False(first.IsDestroyed);
        // The second component is already destroyed when Add returns, with no frame in between.
        Assert.True(second.IsDestroyed);
        // Only the component goes; its scene object can still be found by name.
        Assert.Null(fx.Engine.Find("Second")!.GetComponent<JarLoader>());
    }

    /// <summary>
    /// Each key joins the helper's class and method with a point, and its action is the bridge call
    /// that must reach that method.
    /// </summary>
    public static TheoryData<string, Action> BridgeCalls => new()
    {
        { "AppInfo.GetPackageList", () => JarLoader.GetPackageList("com.") },
        { "AppInfo.GetSelfPackageName", () => JarLoader.GetSelfPackageName() },
        { "SystemInfo.GetDensity", () => JarLoader.GetDensity() },
        { "SystemInfo.GetAvailableMemory", () => JarLoader.GetAvailableMemory() },
        { "Toasts.Show", () => JarLoader.DisplayToastMessage("hello") },
        { "Vibration.DoVibrate", () => JarLoader.DoVibration(100, 1) },
    };

    [Theory]
    [MemberData(nameof(BridgeCalls))]
    public void AJavaExceptionInAHelperMethodComesOutOfTheBridgeUncaught(string method, Action call)
    {
        // Set-up is finished first, so the exception can only come from the helper method under
        // test.
        JarLoader.GetInstance();
        Java.Helper.ThrowingMethod = method;

        // An absent library leads to a fallback, but an exception thrown inside a helper method
        // passes through to the bridge's caller.
        var thrown = Assert.Throws<JavaException>(call);

        Assert.Contains(method + " failed", thrown.Message);
        // The call is recorded although it threw. "SystemInfo.GetDensity" is split into a class
        // name ending in ".SystemInfo" and the method "GetDensity".
        Assert.Contains(Java.Calls, c => c.ClassName.EndsWith("." + method.Split('.')[0], StringComparison.Ordinal) && c.Method == method.Split('.')[1]);
    }
}
