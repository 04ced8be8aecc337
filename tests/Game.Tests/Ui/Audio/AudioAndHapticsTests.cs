/*
 * Tests sound and vibration playback against recording devices, so what would be heard or felt is
 * read back as a list of calls. The constructor wires one audio behaviour to a source and a shared
 * on/off switch; vibration tests call Vibration for a behaviour and its device. Vibration limits
 * depend on game time, so those tests advance the scene by exact steps between calls. Both
 * switches are shared values that a test can flip midway.
 */
using Varnel.Managers;

namespace Pinfall.Game.Tests.Ui.Audio;

public sealed class AudioAndHapticsTests : IDisposable
{
    private readonly UiScene _scene = new(new WorldOptions { Seed = 7 });
    private readonly SharedValue<bool> _audioOn = new() { Name = "AudioStatus", InitialValue = true };
    private readonly SharedValue<bool> _vibrationOn = new() { Name = "VibrationStatus", InitialValue = true };
    private readonly AudioBehaviour _audio;

    public AudioAndHapticsTests()
    {
        var obj = _scene.World.CreateObject("Audio");
        _audio = obj.AddComponent<AudioBehaviour>();
        _audio.audioSource = obj.AddComponent<AudioSource>();
        _audio.audioStatus = _audioOn;
    }

    public void Dispose() => _scene.Dispose();

    private static AudioClip Clip(string name) => AudioClip.Synthesize(name, 0.5f, t => 0.1f * MathF.Sin(t * 2000f));

    private static SoundSet Set(bool oneShot, float volume, params AudioClip[] clips)
        => new() { Name = "Set", soundsElements = clips, isOnePlayShoot = oneShot, volume = volume };

    /// <summary>
    /// Leaves out the stop calls, which tests read from the full call list when they matter.
    /// </summary>
    private IEnumerable<AudioCall> Plays => _scene.Host.Audio.Calls.Where(c => c.Kind == AudioCallKind.Play);

    [Fact]
    public void WithTheSoundSwitchOffNothingPlaysAndNoClipIsPicked()
    {
        _audioOn.Value = false;
        // A set without clips would fail if a clip were picked.
        _audio.PlaySound(Set(true, 1f));
        _audio.PlaySound(Set(false, 1f));
        Assert.Empty(_scene.Host.Audio.Calls);
    }

    [Fact]
    public void TheSwitchActsAtOnce()
    {
        var set = Set(true, 1f, Clip("Pop"));
        _audio.PlaySound(set);
        _audioOn.Value = false;
        _audio.PlaySound(set);
        _audioOn.Value = true;
        _audio.PlaySound(set);
        // Three requests give two plays: the one made while the switch was off is lost, not held
        // back until it is on again.
        Assert.Equal(2, Plays.Count());
    }

    [Fact]
    public void OneShotsInOneFrameAllPlayAtTheSourceVolumeTimesTheirOwn()
    {
        var music = Set(false, 0.5f, Clip("Music"));
        _audio.PlaySound(music);
        _audio.PlaySound(Set(true, 0.8f, Clip("Pop")));
        _audio.PlaySound(Set(true, 1f, Clip("Knock")));
        // The music sets the source volume to 0.5 and each one-shot is multiplied by it: 0.8 × 0.5
        // = 0.4 and 1 × 0.5 = 0.5.
        Assert.Equal([("Music", 0.5f), ("Pop", 0.4f), ("Knock", 0.5f)], Plays.Select(c => (c.Clip, c.Volume)));
        // One-shots are laid over the music, so no stop may be recorded.
        Assert.DoesNotContain(_scene.Host.Audio.Calls, c => c.Kind == AudioCallKind.Stop);
    }

    [Fact]
    public void ASoundThatIsNotAOneShotCutsThePreviousOneOnTheSameSource()
    {
        _audio.PlaySound(Set(false, 1f, Clip("First")));
        _audio.PlaySound(Set(false, 0.25f, Clip("Second")));
        var calls = _scene.Host.Audio.Calls;
        Assert.Contains(calls, c => c.Kind == AudioCallKind.Stop && c.Clip == "First");
        // The last call must be the new play, which puts the stop of the first clip before it. The
        // set's volume becomes the volume of the source itself.
        Assert.Equal(("Second", 0.25f), (calls[^1].Clip, calls[^1].Volume));
        Assert.Equal(0.25f, _audio.audioSource!.Volume);
        Assert.Equal("Second", _audio.audioSource.Clip!.Name);
    }

    [Fact]
    public void EveryClipOfASetGetsPickedAndASingleClipAlways()
    {
        var clips = new[] { Clip("A"), Clip("B"), Clip("C") };
        var three = Set(true, 1f, clips);
        // Sixty picks from three clips leave ample room for each to turn up; the set and the
        // sorting make the check independent of pick order.
        var picked = Enumerable.Range(0, 60).Select(_ => three.GetSound().Name).ToHashSet();
        Assert.Equal(["A", "B", "C"], picked.Order());
        var one = Set(true, 1f, clips[1]);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Same(clips[1], one.GetSound()));
    }

    private (VibrationBehaviour Vibration, RecordingHaptics Device) Vibration()
    {
        var device = RecordingHaptics.InstallIn(_scene.World);
        var vibration = _scene.World.CreateObject("Haptics").AddComponent<VibrationBehaviour>();
        vibration.vibrationStatus = _vibrationOn;
        // The first frame switches the device on and leaves game time at 0.0625, the starting
        // point for the times in the tests below.
        _scene.Step(0.0625f);
        Assert.True(device.IsEnabled);
        return (vibration, device);
    }

    private int VibrationLines => _scene.World.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Message.StartsWith("Vibration ", StringComparison.Ordinal));

    [Fact]
    public void PatternsCloserThanTheIntervalAreDroppedNotDelayed()
    {
        var (vibration, device) = Vibration();
        // Steps of 0.0625 are exact in binary, so the sums carry no rounding and the test can hit
        // the interval's edge precisely.
        vibration.minInterval = 0.125f;
        _scene.Step(0.0625f); // game time 0.125
        vibration.Light();
        _scene.Step(0.0625f);
        // At 0.1875 just 0.0625 has passed since the last felt pattern, so this one is dropped.
        vibration.Light();
        _scene.Step(0.0625f); // exactly one interval after the first
        // At 0.25 exactly 0.125 has passed, and a gap equal to the interval is enough.
        vibration.Light();
        // Five more frames would bring out a pattern that had been queued instead of dropped.
        _scene.AdvanceFramesOf(5, 0.0625f);
        Assert.Equal([HapticKind.LightImpact, HapticKind.LightImpact], device.FeltPatterns);
        Assert.Equal(1, VibrationLines);
        Assert.Contains(_scene.World.Log.Entries, e => e.Message == "Vibration LightImpact");
    }

    [Fact]
    public void TheLogGetsOneLinePerKindNotPerPattern()
    {
        var (vibration, device) = Vibration();
        vibration.minInterval = 0f;
        // With no minimum interval all five patterns are felt, but the log gets a line just the
        // first time each kind appears, in that order.
        foreach (var kind in new[] { HapticKind.LightImpact, HapticKind.Success, HapticKind.LightImpact, HapticKind.LightImpact, HapticKind.Success })
        {
            _scene.Step(0.0625f);
            vibration.Custom(kind);
        }
        Assert.Equal(5, device.FeltPatterns.Count());
        Assert.Equal(["Vibration LightImpact", "Vibration Success"],
            _scene.World.Log.Entries.Where(e => e.Message.StartsWith("Vibration ", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void APatternInTheFirstTenthOfASecondIsDropped()
    {
        var (vibration, device) = Vibration();
        // The last-pattern time starts at 0, so game time 0.0625 counts as too soon after it. One
        // more step reaches 0.125, which passes the default interval.
        vibration.Heavy();
        Assert.Empty(device.FeltPatterns);
        _scene.Step(0.0625f);
        vibration.Heavy();
        Assert.Equal([HapticKind.HeavyImpact], device.FeltPatterns);
    }

    [Fact]
    public void WhileGameTimeStandsStillOnlyOnePatternIsFelt()
    {
        var (vibration, device) = Vibration();
        _scene.Step(0.2f);
        _scene.World.Clock.TimeScale = 0f;
        for (var i = 0; i < 5; i++)
        {
            // The first pattern is felt at the frozen time. The later ones see no time passed
            // since it, so the real frames in between do not help them.
            vibration.Medium();
            _scene.Step(0.2f);
        }
        Assert.Equal([HapticKind.MediumImpact], device.FeltPatterns);
    }

    public static TheoryData<string, HapticKind> Operations => new()
    {
        { "Selection", HapticKind.Selection }, { "Success", HapticKind.Success }, { "Warning", HapticKind.Warning },
        { "Failure", HapticKind.Failure }, { "Light", HapticKind.LightImpact }, { "Medium", HapticKind.MediumImpact },
        { "Heavy", HapticKind.HeavyImpact }, { "Rigid", HapticKind.RigidImpact }, { "Soft", HapticKind.SoftImpact },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationPlaysItsKind(string operation, HapticKind kind)
    {
        var (vibration, device) = Vibration();
        _scene.Step(0.1f);
        // Finds the method by its name and an empty parameter list, so renaming an operation
        // breaks this test at run time, not at compile time.
        typeof(VibrationBehaviour).GetMethod(operation, Type.EmptyTypes)!.Invoke(vibration, null);
        Assert.Equal([kind], device.FeltPatterns);
    }

    [Fact]
    public void TheSwitchStopsPatternsButNotTheLoop()
    {
        var (vibration, device) = Vibration();
        _scene.Step(0.2f);
        _vibrationOn.Value = false;
        vibration.Success();
        vibration.StartLoop();
        vibration.CustomLoop(0.5f, 0.25f, 2f);
        vibration.StopLoop();
        Assert.Empty(device.FeltPatterns);
        // Success leaves no call, while both loops and the stop get through with the switch off.
        // The first row holds the values StartLoop uses by itself; the Enable call from the setup
        // is filtered out.
        Assert.Equal(
            [(HapticCallKind.StartContinuous, 0.2f, 0.75f, 1f), (HapticCallKind.StartContinuous, 0.5f, 0.25f, 2f), (HapticCallKind.StopContinuous, 0f, 0f, 0f)],
            device.Calls.Where(c => c.Call != HapticCallKind.Enable).Select(c => (c.Call, c.Intensity, c.Sharpness, c.Duration)));
        // Neither a pattern stopped by the switch nor a loop counts as the last vibration, so the
        // next real pattern is not held up by them.
        Assert.Equal(0f, vibration.lastVibrationTimestamp);
    }
}
