/*
 * Plays decoder and renderer by turns on one thread against a two-buffer ring, to check which
 * buffer becomes the texture's pixels and that later decoding leaves it alone.
 */
using Arvo.Platform.Render;
using Arvo.Platform.Video;

namespace Arvo.Tests.Platform.Video;

public class FrameRingTests
{
    [Fact]
    public void The_newest_due_picture_becomes_the_textures_and_refilling_the_ring_leaves_it_untouched()
    {
        var ring = new FrameRing(frameBytes: 4, capacity: 2);
        var texture = new Texture("Video", 1, 1, new byte[4]) { IsStreamed = true };
        int generation = ring.Restart();
        void Decode(byte picture)
        {
            var buffer = ring.NextFree(generation, CancellationToken.None)!;
            Assert.NotSame(texture.Pixels, buffer);
            buffer.AsSpan().Fill(picture);
            // Picture n is stamped n * 0.1 s, so picture 2 falls due at 0.2 s.
            ring.Publish(generation, picture * 0.1);
        }

        Decode(1);
        Decode(2);
        Assert.False(ring.TakeDue(0.05, texture, out _));
        Assert.Equal(0, texture.Version);

        // Both pictures are due at 0.25 s; the older is skipped, so the version rises by one, not
        // two.
        Assert.True(ring.TakeDue(0.25, texture, out double time));
        Assert.Equal(0.2, time, 9);
        Assert.Equal(new byte[] { 2, 2, 2, 2 }, texture.Pixels);
        Assert.Equal(1, texture.Version);

        Decode(3);
        Decode(4);
        Assert.Equal(new byte[] { 2, 2, 2, 2 }, texture.Pixels);
        Assert.True(ring.TakeDue(0.45, texture, out _));
        Assert.Equal(new byte[] { 4, 4, 4, 4 }, texture.Pixels);
    }
}
