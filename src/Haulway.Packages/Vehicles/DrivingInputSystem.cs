using Haulway.Engine;

namespace Haulway.Packages.Vehicles;

/// <summary>Fills <see cref="DrivingRawInput"/> from a real input device each frame (the desktop's keyboard, gamepad and mouse).</summary>
public interface IDrivingInputBackend
{
    void Fill(DrivingRawInput raw);
}

/// <summary>
/// Joins the frame loop's input phase: each frame it lets the backend fill the player's raw driving
/// input and turns it into <see cref="PlayerDrivingInput.Shared"/>'s input, in real time so that
/// the controls answer the same while the game is paused. Installed by the first vehicle.
/// </summary>
public sealed class DrivingInputSystem : IEngineSystem
{
    /// <summary>The device the player drives with in this run (the engine's input unless set); null leaves the raw input as code sets it.</summary>
    public static IDrivingInputBackend? Backend { get => ThisRun.Value.Backend; set => ThisRun.Value.Backend = value; }

    // The backend of one run of the game.
    static readonly PerRuntime<State> ThisRun = new();

    public static void EnsureInstalled()
    {
        var runtime = Runtime.Current;
        if (runtime == null || runtime.GetSystem<DrivingInputSystem>() != null)
        {
            return;
        }


        runtime.AddSystem(new DrivingInputSystem());
    }

    public void PollInput()
    {
        var player = PlayerDrivingInput.Shared;
        Backend?.Fill(player.Raw);
        player.Update(Time.UnscaledDeltaTime);
    }

    sealed class State
    {
        public IDrivingInputBackend? Backend = EngineDrivingInput.Instance;
    }
}
