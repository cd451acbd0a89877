/*
 * Checks the two ways an AudioClip gets its samples: handed over as a finished array, or made by a
 * callback on first need. The tests count callback runs, compare array references between parallel
 * readers, and check that a callback returning the wrong number of samples makes the read throw.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Audio;

/// <summary>A clip whose samples are made when first needed: known length at once, made once, checked.</summary>
public class AudioClipTests
{
    [Fact]
    public void A_made_clip_knows_its_length_before_its_samples_and_makes_them_once_however_many_ask()
    {
        var calls = 0;
        // 48000 samples at 24000 a second give the 2 seconds asserted below, before the callback
        // has run.
        var clip = new AudioClip("loop", 48000, 24000, () =>
        {
            Interlocked.Increment(ref calls);
            // Holds the callback open so that the parallel readers overlap it; were it instant, a
            // second run could easily go unseen.
            Thread.Sleep(20);
            return new float[48000];
        });
        Assert.Equal(2f, clip.Length);
        Assert.False(clip.IsRendered);
        Assert.Equal(0, calls);

        clip.RenderInBackground();
        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);
        clip.RenderInBackground();

        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, calls);
        Assert.Equal(1, clip.RenderCount);
        Assert.True(clip.IsRendered);
    }

    [Fact]
    public void A_clip_made_to_another_length_than_it_promised_is_refused()
    {
        var clip = new AudioClip("short", 100, 24000, () => new float[99]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("100", e.Message, StringComparison.Ordinal);
        Assert.False(clip.IsRendered);
    }

    [Fact]
    public void A_clip_given_its_samples_is_ready_and_was_never_made()
    {
        var clip = new AudioClip("click", new float[240], 24000);
        Assert.True(clip.IsRendered);
        Assert.Equal(0, clip.RenderCount);
        Assert.Equal(0.01f, clip.Length, 5);
    }
}
