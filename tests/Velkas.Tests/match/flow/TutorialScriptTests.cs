/*
 * Checks the tutorial script in two ways: the shipped one, read by load, must be free of errors
 * and fit the localization tables and the bidding order, while a script written in the test shows
 * which lines parse accepts. Both calls return the same kind of object, which collects unreadable
 * lines as errors beside the steps, bids, hands and raises it could read.
 */
using Velkas.App;
using Velkas.Match.Flow;
using Velkas.Rules;
using Velkas.Tests.App;

namespace Velkas.Tests.Match.Flow;

[Collection(AppDataCollection.Name)]
public sealed class TutorialScriptTests
{
    [Fact]
    public void The_shipped_script_reads_whole_its_triggers_never_fall_and_every_text_is_in_every_table()
    {
        var script = TutorialScript.load();
        Assert.Empty(script.errors);
        Assert.NotEmpty(script.steps);
        // Pairs each step with the next; equal triggers may follow each other, so 0, 0, 3 passes
        // and 3, 2 fails.
        Assert.True(script.steps.Zip(script.steps.Skip(1)).All(p => p.First.trigger <= p.Second.trigger));
        // the last bubble waits for a touch, so that the tutorial ends once it is read
        Assert.True(script.steps[^1].touch);
        foreach (var lang in new[] { "en", "es", "pt", "zh", "nl", "de", "fr" })
        {
            // A key is the text before a line's first comma. A missing table reads as empty and so
            // fails at the first step, with the language in the message.
            var keys = (Velkas.Engine.Core.Resources.LoadText("Localization/" + lang) ?? "").Split('\n')
                .Select(l => l.Split(',')[0].Trim()).ToHashSet();
            foreach (var s in script.steps) Assert.True(keys.Contains(s.key), lang + " has no " + s.key);
        }
    }

    [Fact]
    public void The_opponents_fixed_bids_on_the_first_hands_only_ever_rise()
    {
        var script = TutorialScript.load();
        PlayerBid? last = null;
        foreach (var d in script.botDecisions.Take(8))
        {
            Assert.True(last is null || d > last, d + " after " + last);
            last = d;
        }
        Assert.Equal(4, script.roundHands[2][4].Length);
    }

    [Fact]
    public void Lines_that_cannot_be_read_are_reported_and_left_out()
    {
        // The six errors are the step with trigger x, the step with maybe, the raise at nowhere,
        // the face SEVEN, the hands line with four hands instead of five, and wobble. The comment
        // line is no error, and INVALID is a face that can be read.
        var script = TutorialScript.parse(string.Join('\n',
            "# a comment",
            "step 0 touch howto.a - tutorialMask - -",
            "step x touch howto.b - - - -",
            "step 1 maybe howto.c - - - -",
            "raise nowhere 0 1",
            "raise turn 3 -2",
            "bot 3 TWO",
            "bot 0 INVALID",
            "bot 3 SEVEN",
            "hands 2 ONE ONE ONE ONE",
            "hands 2 ONE,TWO SIX SIX SIX SIX,FIVE",
            "wobble"));
        Assert.Equal(["howto.a"], script.steps.Select(s => s.key));
        Assert.Equal("tutorialMask", script.steps[0].mask);
        Assert.Equal(-2, script.raiseAt(TutorialScript.TURN, 3));
        // A turn without a raise line gives 0.
        Assert.Equal(0, script.raiseAt(TutorialScript.TURN, 2));
        Assert.Equal([(3, DieFace.TWO), (0, DieFace.INVALID)], script.botDecisions.Select(b => ((int)b.amount, b.die)));
        Assert.Equal([DieFace.SIX, DieFace.FIVE], script.roundHands[2][4]);
        Assert.Equal(6, script.errors.Count);
    }
}
