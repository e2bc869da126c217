using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.TableShot;

/// <summary>The practice table of the development entry, with sound; Escape leaves it (and the program).</summary>
public static class PracticeScene
{
    public static void Register(PracticeTable.Options options, bool autoplay, string? momentsFolder, bool clip = false, bool voice = false)
    {
        // what the game's start does before its first scene: the core's log and resources
        CoreLogForwarding.install();
        SavedFiles.install();
        SceneManager.Register(PracticeTable.SCENE, _ =>
        {
            if (SoundManagerX.instance is null) new GameObject(SoundManagerX.OBJECT_NAME).AddComponent<SoundManagerX>();
            var table = PracticeTable.Build(options);
            if (autoplay) table.GameObject.AddComponent<PracticeAutoPlayer>();
            if (momentsFolder is not null) table.GameObject.AddComponent(new MomentShots { folder = momentsFolder });
            table.GameObject.AddComponent<PhaseRecorder>();
            if (clip) table.GameObject.AddComponent(new ClipAtSeat { shotsFolder = momentsFolder });
            if (voice) table.GameObject.AddComponent(new TalkingSeat { shotsFolder = momentsFolder });
        });
    }

    /// <summary>The phase of the game in each frame ("bidding", "reveal" or none), by frame count, for the frame timing.</summary>
    public static readonly Dictionary<long, string> phases = [];

    private sealed class PhaseRecorder : Component
    {
        protected override void LateUpdate()
        {
            var game = GetComponent<MainGame>();
            if (game?.table.view.revealCounter is { } c && c.GameObject.ActiveSelf) phases[Time.FrameCount] = "reveal";
            else if (game?.bt?.Blackboard.TryGet("MatchState", out int state) == true
                     && state == (int)BTGameMatchStates.AllPlayersBidding) phases[Time.FrameCount] = "bidding";
        }
    }

    /// <summary>Development: saves the screen the first time a bid flies in, halfway through a reveal and at its verdict.</summary>
    private sealed class MomentShots : Component
    {
        public string folder = ".";
        private readonly HashSet<string> taken = [];

        protected override void LateUpdate()
        {
            if (GetComponent<MainGame>() is not { } game) return;
            var v = game.table.view;
            if (v.flyingOpponentToken is { } token && token.isMoving() && token.t > 0.25f) shot("bid-in-flight");
            // the current bid's segment at the top and at the bottom of its flash
            for (int seat = 0; seat < 5; seat++)
                foreach (var segment in v.segmentsOf(seat))
                    if (segment.getState() == SegmentView.States.CurrentBid && segment.flashingMaterial is { } m)
                    {
                        float b = m.GetFloat(SegmentView.BRIGHTNESS);
                        if (b >= SegmentView.FLASH_TOP - 0.001f) shot("current-bid-bright");
                        else if (b <= SegmentView.FLASH_BOTTOM + 0.01f) shot("current-bid-dim");
                    }
            if (v.revealCounter is { } c && c.GameObject.ActiveSelf)
            {
                if (!c.completed && c.total > 0 && c.current * 2 >= c.total) shot("reveal");
                if (c.completed && !c.animating) shot("verdict");
            }
            // the verdict banner a moment after it appears, once for a challenge and once for an exact call
            // the game's end: the banner turns from the last verdict to the winner
            if (game.table.model.game_over_dto is not null && v.verdictShown is { } now)
            {
                var t = game.table;
                var winnerTail = t.text("table.over.winner").Split("{0}")[^1];
                if ((now == t.text("table.over.you_won") || now.EndsWith(winnerTail, StringComparison.Ordinal)) && ++gameOverFrames == 30)
                    shot("game-over");
            }
            if (v.verdictShown is null) verdictFrames = 0;
            else if (v.verdict?.GetComponent<TimedHide>() is { secondsLeft: > 0 })
            {
                // a passing auction notice: a bid beaten or challenges withdrawn
                if (++verdictFrames == 20) shot("auction-notice");
            }
            else if (++verdictFrames == 40) shot(game.table.model.notifyCalza ? "verdict-exact" : "verdict-challenge");
        }

        private int verdictFrames, gameOverFrames;

        private void shot(string name)
        {
            if (!taken.Add(name)) return;
            Directory.CreateDirectory(folder);
            GameHost.Current.Backend.SaveScreenshot(Path.Combine(folder, name + ".png"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"moment {name} at frame {Time.FrameCount}"));
        }
    }
}
