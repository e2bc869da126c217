/*
 * Checks how GameData writes a game to game.dat and reads it back, including key order, the digest
 * line, refusal of damaged or impossible content, clearing, and copying from a running game. The
 * usual path is SampleGame, then SavedLines for the raw text, an edit, and LoadFrom to write and
 * load the result. An edit that should get past the digest check must go through Resealed, which
 * computes a matching hash line. The file path and digest settings are static, so the class joins
 * the non-parallel collection and takes a fresh folder from SavedFolder.
 */
using System.Numerics;
using Velkas.Rules;

namespace Velkas.Core.Tests.Rules.Saved;

[Collection(SavedFilesCollection.Name)]
public class GameDataFileTests : SavedFolder
{
    /// <summary>
    /// Builds a new, equal game on each call, so one copy can be saved and another used as the
    /// expected result. Later tests rely on its values differing from the defaults, for example
    /// levelIndex 12 against 1 and gameState 3 against 0. The dice of bot1 stay empty, which covers
    /// an empty list in the round trip.
    /// </summary>
    private static GameData SampleGame()
    {
        var g = new GameData
        {
            gameType = BTGameType.AuctionMode,
            gameState = 3,
            matchState = 7,
            rules = 5,
            goals = GameData.GOAL_0_WIN_LEVEL | GameData.GOAL_31_TAKE_TWO_PLAYER_FIRST_DIE,
            bidOwner = BTPlayers.Bot2,
            bidDoubt = true,
            revealCounter = 4,
            totalPlayersStarted = 3,
            totalDicePerPlayerStarted = 5,
            levelIndex = 12,
            clockwise = false,
            round = 6,
            bot3Score = -2,
            bot4Doubt = true,
            reversa_counter = 2,
            calza_won_counter = 1,
            cameraPosition = new Vector3(1.5f, -2, 58.5f),
            cameraRotation = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        };
        g.playerBid.amount = 4;
        g.playerBid.die = DieFace.SIX;
        g.playerBid.owner = BTPlayers.Bot1;
        g.localPlayerDiceSortedPos.AddRange([2, 0, 1]);
        g.localPlayerDiceDef.AddRange([BTDieFaces.One, BTDieFaces.Six, BTDieFaces.RANDOM]);
        g.bot2DiceDef.AddRange([BTDieFaces.Three, BTDieFaces.Three]);
        g.bidsHistory.Add(new PlayerBid(2, DieFace.FOUR, BTPlayers.Bot1));
        g.bidsHistory.Add(new PlayerBid(3, DieFace.FOUR, BTPlayers.Bot2));
        return g;
    }

    /// <summary>
    /// Returns the file as text lines with the hash line last, so callers take [..^1] to get the
    /// body alone. The assertion stops a failed save from being mistaken for a load problem.
    /// </summary>
    private string[] SavedLines()
    {
        Assert.True(SampleGame().save());
        return File.ReadAllLines(PathOf("game.dat"));
    }

    /// <summary>
    /// Replaces game.dat with the given lines and loads them into a new GameData, so a field that
    /// the load leaves alone shows its default. The digest is not recomputed here.
    /// </summary>
    private GameData LoadFrom(IEnumerable<string> lines)
    {
        File.WriteAllLines(PathOf("game.dat"), lines);
        var g = new GameData();
        g.load();
        return g;
    }

    [Fact]
    public void A_saved_game_reads_back_field_by_field()
    {
        SampleGame().save();
        var g = new GameData();
        g.load();
        var e = SampleGame();
        Assert.True(g.valid);
        Assert.Equal(GameData.VERSION, g.version);
        Assert.Equal((e.gameType, e.gameState, e.matchState, e.rules, e.goals), (g.gameType, g.gameState, g.matchState, g.rules, g.goals));
        Assert.Equal((e.playerBid.amount, e.playerBid.die, e.playerBid.owner), (g.playerBid.amount, g.playerBid.die, g.playerBid.owner));
        Assert.Equal((e.bidOwner, e.bidDoubt, e.revealCounter, e.levelIndex, e.clockwise, e.round), (g.bidOwner, g.bidDoubt, g.revealCounter, g.levelIndex, g.clockwise, g.round));
        Assert.Equal(e.localPlayerDiceSortedPos, g.localPlayerDiceSortedPos);
        Assert.Equal(e.localPlayerDiceDef, g.localPlayerDiceDef);
        Assert.Equal(e.bot2DiceDef, g.bot2DiceDef);
        Assert.Empty(g.bot1DiceDef);
        Assert.Equal((e.bot3Score, e.bot4Doubt, e.reversa_counter, e.calza_won_counter), (g.bot3Score, g.bot4Doubt, g.reversa_counter, g.calza_won_counter));
        // Bids are compared by amount, face and owner, so the check does not depend on how
        // PlayerBid defines equality.
        Assert.Equal(e.bidsHistory.Select(b => (b.amount, b.die, b.owner)), g.bidsHistory.Select(b => (b.amount, b.die, b.owner)));
        Assert.Equal(e.cameraPosition, g.cameraPosition);
        Assert.Equal(e.cameraRotation, g.cameraRotation);
    }

    [Fact]
    public void The_file_holds_the_keys_in_order_and_ends_with_the_digest()
    {
        // Cuts each line at its first equals sign; a line without one would make the range throw
        // and fail the test.
        var keys = SavedLines().Select(l => l[..l.IndexOf('=')]).ToArray();
        Assert.Equal(44, keys.Length);
        Assert.Equal(["version", "gametype", "gamestate", "rules", "matchState", "goals", "playerbid", "bidowner"], keys[..8]);
        Assert.Equal("calza_counter", keys[19]);
        Assert.Equal(["bot0score", "bot0doubt", "bot1score", "bot1doubt", "bot2score", "bot2doubt", "bot3score", "bot3doubt"], keys[32..40]);
        Assert.Equal(["bidhistory", "cameraposition", "camerarotation", "hash"], keys[40..]);
    }

    [Fact]
    public void A_missing_file_loads_the_defaults()
    {
        var g = new GameData();
        g.load();
        Assert.False(g.valid);
        Assert.Equal(1, g.levelIndex);
    }

    /// <summary>
    /// Each entry maps the 44 good lines to a damaged set without renewing the digest. Index 19 in
    /// the first entry is the calza_counter line. The inserted empty line adds nothing to the
    /// joined text that Resealed hashes, so refusing it takes more than a digest comparison. The
    /// swapped lines show that order counts, since the same lines joined in another order give
    /// another digest.
    /// </summary>
    public static TheoryData<string, Func<string[], IEnumerable<string>>> Damages => new()
    {
        { "line 20 deleted", l => l.Where((_, i) => i != 19) },
        { "cut after ten lines", l => l.Take(10) },
        { "line without = in the middle", l => [.. l[..5], "garbage", .. l[5..]] },
        { "empty line in the middle", l => [.. l[..5], "", .. l[5..]] },
        { "unknown key before hash", l => [.. l[..^1], "extra=1", l[^1]] },
        { "goal bits edited", l => l.Select(x => x.StartsWith("goals=", StringComparison.Ordinal) ? "goals=4294967295" : x) },
        { "two lines swapped", l => [l[1], l[0], .. l[2..]] },
        { "empty file", _ => [] },
        { "garbled", _ => ["\u0001\u0002=\uFFFD", "hash=zz"] },
    };

    /// <summary>
    /// Loading is all or nothing: even when the damage sits late in the file, values from the
    /// intact lines before it must not reach the fields.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_invalid_and_leaves_every_field_at_its_default(string what, Func<string[], IEnumerable<string>> damage)
    {
        var g = LoadFrom(damage(SavedLines()));
        Assert.False(g.valid, what);
        Assert.Equal(0, g.gameState);
        Assert.Equal(0u, g.goals);
        Assert.Equal(1, g.levelIndex);
        Assert.Empty(g.localPlayerDiceDef);
        Assert.Empty(g.bidsHistory);
        Assert.Equal(DieFace.INVALID, g.playerBid.die);
        // what could not be read stays beside the file, whole, before a save replaces it
        var copy = PathOf("game.dat") + ".damaged";
        // The copy must match byte for byte, not just line by line. A file of zero length has
        // nothing to keep, so that case expects no copy at all.
        if (new FileInfo(PathOf("game.dat")).Length > 0) Assert.Equal(File.ReadAllBytes(PathOf("game.dat")), File.ReadAllBytes(copy));
        else Assert.False(File.Exists(copy));
    }

    /// <summary>
    /// The hash line is found by its key and not by its position, and it takes no part in the
    /// digest. Moving it to the top therefore leaves the digest of the other 43 lines the same.
    /// </summary>
    [Fact]
    public void Moving_the_digest_line_keeps_the_file_valid()
    {
        var lines = SavedLines();
        Assert.True(LoadFrom([lines[^1], .. lines[..^1]]).valid);
    }

    /// <summary>
    /// Joins the body lines without separators, hashes that text between the configured prefix and
    /// suffix, and appends the result. The body must not already contain a hash line.
    /// </summary>
    private string[] Resealed(IEnumerable<string> body)
    {
        var lines = body.ToArray();
        var digest = GameUtils.GetMD5Hash(string.Concat(lines), SavedFileSettings.GameDigestPrefix, SavedFileSettings.GameDigestSuffix);
        return [.. lines, "hash=" + digest];
    }

    /// <summary>
    /// The digest matches after resealing, so the version line alone causes the refusal.
    /// </summary>
    [Fact]
    public void Version_1_with_a_matching_digest_is_invalid()
    {
        var body = SavedLines()[..^1].Select(l => l == "version=2" ? "version=1" : l);
        Assert.False(LoadFrom(Resealed(body)).valid);
    }

    /// <summary>
    /// Unparsable text is tolerated where an out-of-range number is not. The sample has rules 5, so
    /// 0 shows that the field kept its default, and levelIndex 12 comes from a line further down.
    /// </summary>
    [Fact]
    public void A_rules_value_that_is_not_a_number_keeps_zero_and_reading_goes_on()
    {
        var body = SavedLines()[..^1].Select(l => l.StartsWith("rules=", StringComparison.Ordinal) ? "rules=abc" : l);
        var g = LoadFrom(Resealed(body));
        Assert.True(g.valid);
        Assert.Equal(0, g.rules);
        Assert.Equal(12, g.levelIndex);
    }

    /// <summary>
    /// These values parse as integers and carry a matching digest, so only checks on the values
    /// themselves can refuse them. The first row, for instance, gives six dice where a restored
    /// hand has five faces.
    /// </summary>
    [Theory]
    [InlineData("localplayerdicedef=1,2,3,4,5,6")]
    [InlineData("bot1dicedef=9")]
    [InlineData("localplayerdicesortedpos=0,7")]
    [InlineData("bidowner=11")]
    [InlineData("levelindex=-3")]
    [InlineData("totalplayersstarted=9")]
    [InlineData("bidhistory=2|3|9")]
    public void A_sealed_file_with_impossible_values_is_refused(string badLine)
    {
        var key = badLine[..badLine.IndexOf('=')];
        // Matching on the key plus the equals sign replaces that one line and spares any key that
        // merely begins with the same letters.
        var body = SavedLines()[..^1].Select(l => l.StartsWith(key + "=", StringComparison.Ordinal) ? badLine : l);
        var g = LoadFrom(Resealed(body));
        Assert.False(g.valid);
        Assert.Equal(1, g.totalPlayersStarted);
        Assert.Empty(g.localPlayerDiceDef);
    }

    [Fact]
    public void Another_digest_setting_makes_existing_files_invalid()
    {
        SampleGame().save();
        var previous = SavedFileSettings.GameDigestPrefix;
        // The prefix is static and outlives the test, so it is put back even when the assertion
        // fails; otherwise later tests would save and load with the wrong setting.
        try
        {
            SavedFileSettings.GameDigestPrefix = "zz";
            var g = new GameData();
            g.load();
            Assert.False(g.valid);
        }
        finally
        {
            SavedFileSettings.GameDigestPrefix = previous;
        }
    }

    [Fact]
    public void Clear_resets_goals_counters_and_dice_and_deletes_the_file()
    {
        var g = SampleGame();
        g.save();
        // Set by hand so that the later check proves clear resets it.
        g.valid = true;
        Assert.True(g.clear());
        Assert.False(File.Exists(PathOf("game.dat")));
        Assert.False(g.valid);
        Assert.Equal((0u, 0u, 0u), (g.goals, g.reversa_counter, g.calza_won_counter));
        Assert.Empty(g.localPlayerDiceDef);
        Assert.Empty(g.bot2DiceDef);
        // The result tells whether a file was deleted, so a second call returns false.
        Assert.False(g.clear());
    }

    /// <summary>
    /// Gives each seat values computed from its number, so mixed-up seats show in the result. Seat
    /// 3 has 4 dice, score 30 and no doubt, while seat 4 has no dice. Only the first die of a seat
    /// has a known face.
    /// </summary>
    private sealed class LiveGame : IOfflineGameSnapshot
    {
        public BTPlayers turn => BTPlayers.Bot3;
        public int wave => 9;
        public IReadOnlyList<PlayerBid> bids { get; } = [new PlayerBid(5, DieFace.TWO, BTPlayers.Bot3)];
        public int getPlayerTotalDice(int seat) => seat == 4 ? 0 : seat + 1;
        public DieFace getPlayerDie(int seat, int index) => index == 0 ? DieFace.SIX : DieFace.INVALID;
        public bool clockwise => false;
        public int getScore(int seat) => seat * 10;
        public bool getDoubt(int seat) => seat == 2;
        public Vector3 cameraPosition => new(0, 5, -10);
        public Quaternion cameraRotation => Quaternion.Identity;
    }

    /// <summary>
    /// The snapshot overrides the fields of GameData at save time: turn becomes bidOwner and wave
    /// becomes round. Dice reported as INVALID are stored as RANDOM, so seat 3 reads back as one
    /// Six and three RANDOM.
    /// </summary>
    [Fact]
    public void Saving_a_running_game_copies_turn_dice_bids_and_camera_from_it()
    {
        var g = new GameData { offlineGame = new LiveGame(), gameState = 1 };
        g.save();
        var back = new GameData();
        back.load();
        Assert.True(back.valid);
        Assert.Equal(BTPlayers.Bot3, back.bidOwner);
        Assert.Equal(9, back.round);
        Assert.False(back.clockwise);
        Assert.Equal([BTDieFaces.Six], back.localPlayerDiceDef);
        Assert.Equal([BTDieFaces.Six, BTDieFaces.RANDOM, BTDieFaces.RANDOM, BTDieFaces.RANDOM], back.bot3DiceDef);
        Assert.Empty(back.bot4DiceDef);
        Assert.Equal((30, true), (back.bot3Score, back.bot2Doubt));
        Assert.Equal((5, DieFace.TWO), (back.bidsHistory[0].amount, back.bidsHistory[0].die));
        Assert.Equal(new Vector3(0, 5, -10), back.cameraPosition);
    }

    /// <summary>
    /// The argument is the number of campaign levels, and levelIndex must be below it: 5 passes
    /// with 6 levels but not with 5. Index 100 is practice and passes even with 0 levels.
    /// </summary>
    [Fact]
    public void A_resumable_game_is_genuine_under_way_and_on_an_existing_level()
    {
        var g = new GameData { valid = true, gameState = 1, levelIndex = 5 };
        Assert.True(g.isResumable(6));
        Assert.False(g.isResumable(5));
        g.levelIndex = 100;
        Assert.True(g.isResumable(0));
        g.gameState = 0;
        Assert.False(g.isResumable(0));
    }
}
