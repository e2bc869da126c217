/*
 * Follows the cloth's colour effects from the end of a round to the draws the headless renderer
 * receives. A test builds a table in the shared scene, ends a round through
 * SubstractDiceFromLosers, moves the cloth's animation on by hand with update, and then draws one
 * host frame. A cloth with neutral settings must not appear among the adjusted draws, so its
 * absence there marks the end of an effect.
 */
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Lobby;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.Match.Play;

namespace Velkas.Tests.Match.View;

/// <summary>The cloth's colour settings, from the dice that a round takes or gives back to what the renderer is given.</summary>
[Collection(TableSceneCollection.Name)]
public sealed class TableColourTests(TableScene scene) : IDisposable
{
    /// <summary>
    /// The table roots and huds this test made, which Dispose has to remove because the scene is
    /// shared.
    /// </summary>
    private readonly List<GameObject> built = [];

    public void Dispose()
    {
        _ = scene;
        foreach (var go in built) EngineObject.Destroy(go);
        // Runs one more frame after the destroy calls, so the removal is carried out before the
        // next test builds its table.
        drawn();
    }

    private (VelkasGameModel m, TableBackground cloth) table()
    {
        var o = TableSceneBuilder.Build(TableLook.Wood);
        built.Add(o.root);
        built.Add(o.hud);
        var t = PlayKit.Table();
        t.attach(o);
        o.tableBackground.swapTableBackground(0, true);
        return (t.model, o.tableBackground);
    }

    /// <summary>One frame of the host the table was built in, and what its renderer was given.</summary>
    private static HeadlessRenderer drawn()
    {
        var host = Assert.IsType<HeadlessHost>(GameHost.Current);
        host.Step();
        return Assert.IsType<HeadlessRenderer>(host.Headless.Renderer);
    }

    /// <summary>
    /// Plays out an exact call on Bot2's bid of three fours, with Bot1 as bidOwner on the board. A
    /// count of 3 matches the bid and gives a die back; 4 misses it and costs one.
    /// </summary>
    private static void endRound(VelkasGameModel m, byte counted)
    {
        PlayKit.Bid(m, 3, DieFace.FOUR, BTPlayers.Bot2);
        m.notifyCalza = true;
        m.revealCounter = counted;
        var board = PlayKit.Board();
        board.Set("bidOwner", BTPlayers.Bot1);
        PlayKit.Run(new SubstractDiceFromLosers(), board, frames: 1);
    }

    [Fact]
    public void A_table_at_rest_draws_its_cloth_with_neutral_settings()
    {
        var (_, cloth) = table();
        Assert.True(cloth.tableRenderer!.SharedMaterial!.ColorAdjust.IsNeutral);
        Assert.DoesNotContain(drawn().AdjustedDraws, d => d.Material == cloth.tableRenderer.SharedMaterial);
    }

    [Fact]
    public void A_lost_die_greys_the_cloth_for_a_moment_and_the_renderer_is_given_the_lower_saturation()
    {
        var (m, cloth) = table();
        endRound(m, counted: 4);
        Assert.True(cloth._animateSaturation);
        // A quarter of a second in, saturation is down to 0.75; another second brings the cloth
        // back to neutral.
        cloth.update(0.25f);
        var (material, adjust) = Assert.Single(drawn().AdjustedDraws, d => d.Material == cloth.tableRenderer!.SharedMaterial);
        Assert.Equal(0.75f, adjust.Saturation, 3);
        Assert.Equal(0.75f, material.GetFloat("_Saturation"), 3);
        cloth.update(1f);
        Assert.DoesNotContain(drawn().AdjustedDraws, d => d.Material == cloth.tableRenderer!.SharedMaterial);
    }

    [Fact]
    public void A_die_won_back_by_an_exact_call_turns_the_cloths_hue_and_the_renderer_is_given_it()
    {
        var (m, cloth) = table();
        // Bot1 gives up a die beforehand, so that the exact call has one to win back.
        m.bot1DiceDef.RemoveAt(0);
        endRound(m, counted: 3);
        Assert.True(cloth._animateHUE);
        cloth.update(1f);
        var (_, adjust) = Assert.Single(drawn().AdjustedDraws, d => d.Material == cloth.tableRenderer!.SharedMaterial);
        Assert.Equal(-45f, adjust.Hue, 2);
        // With the second above this makes 3.5 seconds, by which time the hue has returned from
        // -45 to neutral.
        cloth.update(2.5f);
        Assert.DoesNotContain(drawn().AdjustedDraws, d => d.Material == cloth.tableRenderer!.SharedMaterial);
    }
}
