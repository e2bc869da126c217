/*
 * Drives one auction ring through setNumber, clear and the activation of its object, and checks
 * that material, digit and number stay in step. The constructor gives it two materials, a label
 * and a delegate that reads the auction field, so a test chooses the kind of table by setting that
 * field. Dispose destroys ring and label separately, as they are built as two objects.
 */
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;

namespace Velkas.Tests.Match.View;

[Collection(TableSceneCollection.Name)]
public sealed class AuctionRingTests : IDisposable
{
    private readonly GameObject go = new("ring");
    private readonly GameObject label = new("digit");
    private readonly AuctionPlayerCircle ring;
    private bool auction = true;

    public AuctionRingTests()
    {
        go.AddComponent(new MeshRenderer());
        ring = go.AddComponent<AuctionPlayerCircle>();
        ring.brightMaterial = new Material(Color.White);
        ring.darkMaterial = new Material(Color.Black);
        ring.digit = label.AddComponent(new Label());
        ring.auctionMode = () => auction;
    }

    public void Dispose()
    {
        EngineObject.Destroy(go);
        EngineObject.Destroy(label);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cleared_the_ring_is_dark_without_a_digit_at_an_auction_table_and_hidden_at_any_other(bool auctionTable)
    {
        auction = auctionTable;
        // Lit first, so that clear has a number, a digit and a bright material to undo.
        ring.setNumber(3);
        ring.clear();
        Assert.Equal(auctionTable, ring.m!.Enabled);
        if (auctionTable) Assert.Same(ring.darkMaterial, ring.m.SharedMaterial);
        Assert.False(label.ActiveSelf);
        Assert.Equal("", ring.digit!.Text);
        Assert.Equal(-1, ring.number);
    }

    [Fact]
    public void A_number_lights_the_ring_with_its_digit_and_says_whether_it_changed()
    {
        ring.clear();
        Assert.True(ring.setNumber(2));
        Assert.Same(ring.brightMaterial, ring.m!.SharedMaterial);
        Assert.True(ring.m.Enabled);
        Assert.True(label.ActiveSelf);
        Assert.Equal("2", ring.digit!.Text);
        // Repeating the shown number reports no change.
        Assert.False(ring.setNumber(2));
        Assert.True(ring.setNumber(4));
    }

    [Fact]
    public void The_digit_hides_with_the_ring_and_comes_back_with_it()
    {
        ring.setNumber(1);
        // The label is not parented to the ring here, so it hides only because the ring passes its
        // own activation on.
        go.SetActive(false);
        Assert.False(label.ActiveSelf);
        go.SetActive(true);
        Assert.True(label.ActiveSelf);
    }
}
