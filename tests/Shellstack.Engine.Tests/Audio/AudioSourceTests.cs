/*
 * Checks that a source counts as playing until its longest clip has run out in stepped game time,
 * or until Stop is called.
 */
using Shellstack.Engine;
using Shellstack.Engine.Audio;

namespace Shellstack.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void A_source_plays_for_the_length_of_its_longest_clip_unless_stopped()
    {
        var rt = new Runtime();
        try
        {
            var source = new GameObject("Sound").AddComponent<AudioSource>();
            var shortClip = new AudioClip("short", new float[441], 44100); // 10 ms
            var longClip = new AudioClip("long", new float[4410], 44100);  // 100 ms
            Assert.False(source.IsPlaying);
            source.PlayOneShot(longClip);
            // The shorter clip goes second, so a source that kept only the latest clip's end would
            // fall silent after the first step.
            source.PlayOneShot(shortClip);
            rt.Step();
            Assert.True(source.IsPlaying); // the short one is over, the long one is not
            for (int i = 0; i < 6; i++) rt.Step();
            Assert.False(source.IsPlaying);

            source.PlayOneShot(longClip);
            Assert.True(source.IsPlaying);
            // Stop has to show at once, with no step in between.
            source.Stop();
            Assert.False(source.IsPlaying);
        }
        finally
        {
            rt.Dispose();
        }
    }
}
