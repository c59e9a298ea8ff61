using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>A fresh engine with the vehicle statics reset; disposing resets them again.</summary>
public sealed class VehicleFixture : IDisposable
{
    public VehicleFixture()
    {
        VehicleStatics.Reset();
        Engine = new Engine();
    }

    public Engine Engine { get; }

    /// <summary>Runs frames of 1/60 s for the given game seconds.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Engine.Tick(1f / 60f);
    }

    public void Frame() => Engine.Tick(1f / 60f);

    public void Dispose()
    {
        Engine.Dispose();
        VehicleStatics.Reset();
    }
}
