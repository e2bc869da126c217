/*
 * Checks how draw calls are counted from the order in which things are drawn, with no graphics
 * device. Quads and text join the current run while the texture number stays the same, and each
 * mesh is a call of its own.
 */
using Velkas.Engine.Backends;

namespace Velkas.Engine.Tests.Backends;

public sealed class DrawCallCounterTests
{
    [Fact]
    public void Every_mesh_is_a_call_and_quads_sharing_a_texture_in_a_row_are_one()
    {
        var counter = new DrawCallCounter();
        counter.BeginFrame();
        counter.Mesh();
        counter.Mesh();
        counter.Quads(5);
        counter.Text(5, "Kenji");
        counter.Quads(5);
        // Two meshes make two calls, and the three draws with texture 5 make one more, text
        // included.
        Assert.Equal(3, counter.Frame);

        // a picture between two panels of the atlas breaks the run twice
        counter.Quads(9);
        counter.Quads(5);
        Assert.Equal(5, counter.Frame);
    }

    [Fact]
    public void A_flush_starts_a_new_call_even_with_the_same_texture()
    {
        var counter = new DrawCallCounter();
        counter.BeginFrame();
        counter.Quads(5);
        counter.Flushed();
        counter.Quads(5);
        // Without the flush these two draws would be one run and count 1.
        Assert.Equal(2, counter.Frame);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("   ", 0)]
    [InlineData(" x ", 1)]
    public void Blank_text_draws_no_quad(string text, int calls)
    {
        var counter = new DrawCallCounter();
        counter.BeginFrame();
        counter.Text(5, text);
        Assert.Equal(calls, counter.Frame);
    }

    [Fact]
    public void Each_frame_counts_from_zero()
    {
        var counter = new DrawCallCounter();
        counter.BeginFrame();
        counter.Mesh();
        counter.Quads(5);
        counter.BeginFrame();
        counter.Quads(5);
        // Texture 5 also ended the frame before, so BeginFrame must forget the last texture as
        // well as the count.
        Assert.Equal(1, counter.Frame);
    }
}
