/*
 * Checks DrelRecordFactory against the full table of server codes: which record type a code gives,
 * which codes give none, and that records do not depend on the parser afterwards. Expected is the
 * reference, and the theories take their codes from RequestFactory, so the two tables are checked
 * against each other. SamplePackages supplies a package per code, varied by a seed. Profile
 * packages are tested apart, because there the index inside the payload also decides the record.
 */
using Velkas.Net;

namespace Velkas.Core.Tests.Net.Records;

public class RecordFactoryTests
{
    private const string LocalId = "11";

    // The record each server code becomes; codes of the server's table missing here build none.
    private static readonly Dictionary<byte, Type> Expected = new()
    {
        [7] = typeof(DrelVelkasRoomInfoDTO), [9] = typeof(DrelVelkasRoomInfoDTO),
        [15] = typeof(DrelVelkasRoomInfoDTO), [156] = typeof(DrelVelkasRoomInfoDTO),
        [49] = typeof(DrelVelkasBasicRoomInfoDTO), [101] = typeof(DrelVelkasBasicRoomInfoDTO),
        [160] = typeof(DrelVelkasBasicRoomInfoDTO),
        [10] = typeof(DrelJoinGameRejectedDTO),
        [11] = typeof(DrelServerPackageBaseDTO), [20] = typeof(DrelServerPackageBaseDTO),
        [63] = typeof(DrelServerPackageBaseDTO), [146] = typeof(DrelServerPackageBaseDTO),
        [12] = typeof(DrelPlayerEnterDTO), [136] = typeof(DrelPlayerEnterDTO),
        [141] = typeof(DrelPlayerEnterDTO), [157] = typeof(DrelPlayerEnterDTO),
        [13] = typeof(DrelPlayerLeaveDTO), [158] = typeof(DrelPlayerLeaveDTO),
        [14] = typeof(DrelPlayerDecisionDTO),
        [16] = typeof(DrelSetTurnDTO),
        [18] = typeof(DrelPlayerDisconnectedDTO),
        [19] = typeof(DrelErrorDTO),
        [21] = typeof(DrelConfirmPlayAgainDTO),
        [22] = typeof(DrelStartingGameCountDownDTO),
        [24] = typeof(DrelWildDiceDTO),
        [27] = typeof(DrelNicknameDTO),
        [29] = typeof(DrelForceStartDTO),
        [31] = typeof(DrelVelkasGameOverDTO),
        [33] = typeof(DrelEmoticonDTO),
        [43] = typeof(DrelRoomCreatedDTO), [155] = typeof(DrelRoomCreatedDTO),
        [47] = typeof(DrelOnlinePlayersDTO),
        [55] = typeof(DrelGamesAvailabilityDTO),
        [77] = typeof(DrelWildDiceHoldCountersDTO),
        [78] = typeof(DrelTicketsWonInGameDTO),
        [79] = typeof(DrelRevealDiceDTO),
        [80] = typeof(DrelDecisionRejectedDTO),
        [81] = typeof(DrelRollDiceDTO), [97] = typeof(DrelRollDiceDTO),
        [88] = typeof(DrelLeaderboardDTO),
        [89] = typeof(DrelPokePlayerDTO),
        [91] = typeof(DrelPlayerSetDirectionDTO),
        [92] = typeof(DrelSecondsLeftDTO),
        [93] = typeof(DrelAddDieToPlayerDTO),
        [96] = typeof(DrelUpdatePlayerStatsDTO),
        [98] = typeof(DrelPlayerRerollDiceDTO), [137] = typeof(DrelPlayerRerollDiceDTO),
        [102] = typeof(DrelAuctionModeDecisionsStateDTO),
        [117] = typeof(DrelCoinsDTO),
        [118] = typeof(DrelVelkaDTO),
        [119] = typeof(DrelWalletDTO),
        [120] = typeof(DrelCountryCodeDTO),
        [122] = typeof(DrelServerInfoMessageDTO), [147] = typeof(DrelServerInfoMessageDTO),
        [124] = typeof(DrelFollowPlayerDTO),
        [125] = typeof(DrelFollowListsDTO),
        [126] = typeof(DrelPublicPlayerProfileDTO),
        [127] = typeof(DrelUnfollowPlayerDTO),
        [128] = typeof(DrelRemoveFollowerPlayerDTO),
        [130] = typeof(DrelPopupDieDTO),
        [133] = typeof(DrelBreakTimeStatusDTO),
        [134] = typeof(DrelPlayerMicrophoneDTO), [164] = typeof(DrelPlayerMicrophoneDTO),
        [135] = typeof(DrelAutoPlayDTO),
        [138] = typeof(DrelRevealPlayerDiceDTO), [140] = typeof(DrelRevealPlayerDiceDTO),
        [144] = typeof(DrelVideoClipDTO),
        [145] = typeof(DrelBuyRuvorudiTicketDTO),
        [148] = typeof(DrelRuvorudiAccumulatedDTO),
        [149] = typeof(DrelWonRuvorudiDrawDTO),
        [159] = typeof(DrelSpectatorListDTO),
        [163] = typeof(DrelFindAnyRoomDTO),
    };

    // profile packages carry the index first: pick one with a record of the package's kind
    private static readonly Dictionary<byte, byte> ProfileIndex = new() { [117] = 0, [118] = 5, [119] = 12, [120] = 15 };

    /// <summary>
    /// Listing the parser table itself means a newly registered code is tested at once, and is
    /// expected to build no record until it is added to Expected.
    /// </summary>
    public static TheoryData<byte> ServerCodes()
    {
        var codes = new TheoryData<byte>();
        foreach (byte code in new RequestFactory().registeredTypes()) codes.Add(code);
        return codes;
    }

    /// <summary>
    /// Only codes that build a record: the theory using these dumps and compares records, which a
    /// null result would make meaningless.
    /// </summary>
    public static TheoryData<byte> RecordCodes()
    {
        var codes = new TheoryData<byte>();
        foreach (byte code in new RequestFactory().registeredTypes())
            if (Expected.ContainsKey(code)) codes.Add(code);
        return codes;
    }

    /// <summary>
    /// Codes outside ProfileIndex pass a null index.
    /// </summary>
    private static byte[] Sample(byte code, int seed) =>
        SamplePackages.For(code, seed, ProfileIndex.TryGetValue(code, out byte index) ? index : null);

    /// <summary>
    /// The theories walk the registered codes, so an entry in Expected without a parser would never
    /// be visited. This test catches that case.
    /// </summary>
    [Fact]
    public void Every_code_with_a_record_has_a_parser_in_the_server_table()
    {
        var registered = new RequestFactory().registeredTypes().ToHashSet();

        Assert.All(Expected.Keys, code => Assert.Contains(code, registered));
    }

    [Theory]
    [MemberData(nameof(ServerCodes))]
    public void Each_server_code_builds_its_record_with_its_type_code(byte code)
    {
        var factory = new RequestFactory();

        var record = DrelRecordFactory.create(SamplePackages.Parse(factory, Sample(code, 1)), LocalId);

        // A code missing from Expected must give null, so a record added to the factory without an
        // entry here fails the test.
        if (!Expected.TryGetValue(code, out var type))
        {
            Assert.Null(record);
            return;
        }
        Assert.NotNull(record);
        // Compares exact types. For codes such as 11 the base record itself is expected, and a
        // derived one would fail.
        Assert.Equal(type, record.GetType());
        Assert.Equal(code, record.getTypeCode());
        Assert.Equal(0u, record.notUsedCounter());
        Assert.StartsWith(code + ":", record.ToString());
    }

    [Theory]
    [MemberData(nameof(RecordCodes))]
    public void Records_stay_intact_after_the_parser_reads_another_package_of_its_layout(byte code)
    {
        // One factory serves both packages on purpose. If a record kept a reference to data that a
        // parser reuses, reading the second package would change the first record.
        var factory = new RequestFactory();
        var first = DrelRecordFactory.create(SamplePackages.Parse(factory, Sample(code, 1)), LocalId);
        // Must be taken before the second package is parsed; a later dump would already contain
        // the damage it should reveal.
        string before = RecordDump.Of(first);

        var second = DrelRecordFactory.create(SamplePackages.Parse(factory, Sample(code, 2)), LocalId);

        Assert.Equal(before, RecordDump.Of(first));
        // Shows that the two seeds really give different records. With equal contents, the check
        // above would pass even if data were shared.
        if (code is not (11 or 20 or 63 or 146)) // packages without payload have nothing to tell apart
            Assert.NotEqual(before, RecordDump.Of(second));
    }

    /// <summary>
    /// Package code and index decide together. Index 12 gives a wallet under 119 but nothing under
    /// 118 or 120, and an unknown index such as 99 gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(117, 0, typeof(DrelCoinsDTO))]
    [InlineData(117, 2, typeof(DrelDiamondsDTO))]
    [InlineData(117, 3, typeof(DrelEarnedCoinsDTO))]
    [InlineData(117, 1, null)]
    [InlineData(117, 5, null)]
    [InlineData(118, 4, typeof(DrelHonestyDTO))]
    [InlineData(118, 5, typeof(DrelVelkaDTO))]
    [InlineData(118, 6, typeof(DrelFollowerDTO))]
    [InlineData(118, 7, typeof(DrelDiceCollectedDTO))]
    [InlineData(118, 8, typeof(DrelKnockedOutDTO))]
    [InlineData(118, 9, typeof(DrelGamesPlayedDTO))]
    [InlineData(118, 10, typeof(DrelGamesCompletedDTO))]
    [InlineData(118, 11, typeof(DrelGamesWonDTO))]
    [InlineData(118, 14, typeof(DrelPokesDTO))]
    [InlineData(118, 16, typeof(DrelData1DTO))]
    [InlineData(118, 17, typeof(DrelData2DTO))]
    [InlineData(118, 18, typeof(DrelTagDTO))]
    [InlineData(118, 20, typeof(DrelTournamentCounterDTO))]
    [InlineData(118, 21, typeof(DrelCollectCounterDTO))]
    [InlineData(118, 22, typeof(DrelSecondsLeftTillWeekendTableDTO))]
    [InlineData(118, 28, typeof(DrelCrownWinsDTO))]
    [InlineData(118, 12, null)]
    [InlineData(118, 19, null)]
    [InlineData(118, 23, null)]
    [InlineData(118, 24, null)]
    [InlineData(118, 99, null)]
    [InlineData(119, 12, typeof(DrelWalletDTO))]
    [InlineData(119, 24, null)]
    [InlineData(119, 25, null)]
    [InlineData(120, 15, typeof(DrelCountryCodeDTO))]
    [InlineData(120, 12, null)]
    public void Profile_values_build_the_record_of_their_index(byte code, byte index, Type? type)
    {
        var record = DrelRecordFactory.create(SamplePackages.Parse(new RequestFactory(), SamplePackages.For(code, 1, index)), LocalId);

        // A null record yields a null type, so the rows without a record pass through the same
        // assert.
        Assert.Equal(type, record?.GetType());
    }

    [Fact]
    public void Profile_values_carry_their_value()
    {
        // These payloads start with the index and go on with a value whose form depends on the
        // code: a double for 117, four bytes for 118, one byte for 119 and text for 120.
        var factory = new RequestFactory();
        var coins = (DrelCoinsDTO)DrelRecordFactory.create(SamplePackages.Parse(factory,
            PackageFormatter.frame(117, RequestSizeType.FIXEDSIZE, [0, .. BitConverter.GetBytes(1234.5)])), LocalId)!;
        // Index 4 builds an honesty record, and the cast holds only because that type derives from
        // DrelVelkaDTO. The bytes 0, 1, 0, 2 are read high byte first: 1 * 65536 + 2 = 65538.
        var velka = (DrelVelkaDTO)DrelRecordFactory.create(SamplePackages.Parse(factory,
            PackageFormatter.frame(118, RequestSizeType.FIXEDSIZE, [4, 0, 1, 0, 2])), LocalId)!;
        var wallet = (DrelWalletDTO)DrelRecordFactory.create(SamplePackages.Parse(factory,
            PackageFormatter.frame(119, RequestSizeType.FIXEDSIZE, [12, 3])), LocalId)!;
        var country = (DrelCountryCodeDTO)DrelRecordFactory.create(SamplePackages.Parse(factory,
            PackageFormatter.make(120, 15, "MX")), LocalId)!;

        Assert.Equal(1234.5, coins.amount);
        Assert.Equal(65538u, velka.amount);
        Assert.IsType<DrelHonestyDTO>(velka);
        Assert.Equal(3, wallet.wallet);
        Assert.Equal("MX", country.value);
    }
}
