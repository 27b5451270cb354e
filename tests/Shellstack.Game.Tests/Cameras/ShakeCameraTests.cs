/*
 * Tests how ShakeCamera drives the noise amplitude of a virtual camera. The constructor wires one
 * camera to one shaker and runs a frame; tests then call the static Shake with an intensity and a
 * time in seconds and step frames, sixty to the second. A shake sets the amplitude at once and
 * fades it in a straight line to zero.
 */
using Shellstack.Engine;
using Shellstack.Engine.Cameras;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;

namespace Shellstack.Game.Tests.Cameras;

public sealed class ShakeCameraTests : IDisposable
{
    private readonly Runtime _rt = new();
    private readonly VirtualCamera _vcam;

    public ShakeCameraTests()
    {
        // Deferred so that the shaker has its camera assigned before it starts.
        _rt.BeginDeferCreate();
        var go = new GameObject("rig");
        _vcam = new GameObject("PlayerCamera", go.Transform).AddComponent<VirtualCamera>();
        // Any value but zero will do: it gives the start-up something to clear, which the first
        // test checks.
        _vcam.Noise.AmplitudeGain = 3f;
        var shake = go.AddComponent<ShakeCamera>();
        shake.virtualCamera = _vcam;
        _rt.EndDeferCreate();
        _rt.Step();
    }

    public void Dispose() => _rt.Dispose();

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _rt.Step();
    }

    [Fact]
    public void The_camera_starts_still()
    {
        // Created with the shake stage off, whatever the camera was authored with.
        Assert.Equal(0f, _vcam.Noise.AmplitudeGain);
    }

    /// <summary>
    /// The gain is 2 * (1 - frames / 60), so 45 frames leave 0.5. At 90 frames the fade is over and
    /// must stay at zero, not go negative.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(15, 1.5f)]
    [InlineData(30, 1f)]
    [InlineData(45, 0.5f)]
    [InlineData(60, 0f)]
    [InlineData(90, 0f)]
    public void A_shake_fades_linearly_to_still_over_its_time(int frames, float gain)
    {
        ShakeCamera.Shake(2f, 1f);
        Step(frames);
        Assert.Equal(gain, _vcam.Noise.AmplitudeGain, 3);
    }

    [Fact]
    public void A_later_shake_in_the_same_frame_replaces_the_first()
    {
        ShakeCamera.Shake(5f, 0.5f);
        ShakeCamera.Shake(2f, 1f);
        // Read before any frame has run, so Shake itself must set the amplitude.
        Assert.Equal(2f, _vcam.Noise.AmplitudeGain);
        // Half a second in, the first would be over; the second is half way.
        Step(30);
        Assert.Equal(1f, _vcam.Noise.AmplitudeGain, 3);
        Step(30);
        Assert.Equal(0f, _vcam.Noise.AmplitudeGain, 3);
    }

    [Fact]
    public void A_new_shake_restarts_the_fade_from_its_own_intensity()
    {
        ShakeCamera.Shake(2f, 1f);
        Step(30);
        // The first shake has faded to 1 by now. The new one starts from 4 and lasts thirty
        // frames, so fifteen frames later it stands at 2.
        ShakeCamera.Shake(4f, 0.5f);
        Step(15);
        Assert.Equal(2f, _vcam.Noise.AmplitudeGain, 3);
    }

    [Fact]
    public void A_shake_without_time_does_not_leave_the_camera_trembling()
    {
        // With no time there is no fade to work out, yet the amplitude must still be back at zero
        // after one frame.
        ShakeCamera.Shake(5f, 0f);
        Step(1);
        Assert.Equal(0f, _vcam.Noise.AmplitudeGain);
    }
}
