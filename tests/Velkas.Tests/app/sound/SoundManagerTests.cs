/*
 * Drives SoundManagerX through its public calls and checks which clips start, at what pitch and
 * volume. play starts a clip at once, while playInQueue, playBid, playVoice and some events leave
 * entries in queue that processQueue starts once enough time has been passed to it. The tests read
 * Played for the clip names and lastSource for the most recent source. Clock, language and
 * vibration are delegates on the manager, so tests replace them with their own.
 */
using Velkas.App;
using Velkas.Engine.Audio;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;
using Velkas.Tests.App.Core;

namespace Velkas.Tests.App.Sound;

[Collection(AppDataCollection.Name)]
public sealed class SoundManagerTests : SoundHarness
{
    [Theory]
    [InlineData("bidding-bid", 1f, 0f, "bidding-bid-start_01", 0f)]
    [InlineData("bidding-bid", 25f, 0f, "bidding-bid-start_18", 0f)]
    [InlineData("bidding-high", 3f, 0f, "bidding-bid-high_03", 0f)]
    [InlineData("accusation-countGood", -5f, 0f, "accusation-countGood-minus03", 2f)]
    [InlineData("accusation-countGood", 10f, 0f, "accusation-countGood-08", -2f)]
    [InlineData("accusation-countGood", 4f, 0f, "accusation-countGood-04", 0f)]
    [InlineData("accusation-countGood", -3f, 0f, "accusation-countGood-minus03", 0f)]
    [InlineData("accusation-countBad", -3f, 0f, "accusation-countBad-minus01", -2f)]
    [InlineData("accusation-countNeutral", 2f, 0f, "accusation-countNeutral-02", 0f)]
    [InlineData("accusation-countCalza", -4f, 0f, "accusation-countBad-minus01", -2f)]
    [InlineData("accusation-countCalza", 0f, 0f, "accusation-countGood-00", 0f)]
    [InlineData("accusation-dieDestroyLose", 3f, 0f, "accusation-dieDestroyVariation-odd", 0f)]
    [InlineData("accusation-dieDestroyWin", 2f, 0f, "accusation-dieDestroyVariation-even", 0f)]
    [InlineData("accusation-dieDestroyWin", 1f, 0f, "accusation-dieDestroyWin", 0f)]
    [InlineData("ui-emoteAppears", 13f, 0f, "ui-emoteAppears", 0f)]
    [InlineData("accusation-velka", 2f, 0f, "accusation-velka_02", 0f)]
    [InlineData("ui-startEarly", 4f, 0f, "ui-startEarly_04", 0f)]
    [InlineData("bidding-auctionRing", 1f, 0f, "bidding-auctionRing_01", 0f)]
    [InlineData("minigame-dieSpinStopOnHold", 5f, 0f, "minigame-dieSpinStopOnHold_05", 0f)]
    [InlineData("endResult-ticket", 5f, 0f, "endResult-coin-", 5f)]
    [InlineData("endResult-ticket", 30f, 0f, "endResult-coin-", 11f)]
    [InlineData("turn-timer", 10f, 0f, "turn-timer-", -4f)]
    [InlineData("turn-timer", 0f, 0f, "turn-timer-", 0f)]
    [InlineData("gameEnd-win", 0f, 0f, "gameEnd-win", 0f)]
    public void An_event_plays_its_clip_at_its_pitch(string e, float p1, float p2, string clip, float semitones)
    {
        sound.play(e, p1, p2);
        // Compares only the start, because names ending in a dash are completed by a random pick.
        Assert.StartsWith(clip, Played[^1]);
        Assert.Equal(Semitones(semitones), sound.lastSource.Pitch, 4);
    }

    /// <summary>
    /// Halves round to the even neighbour, as .NET rounding does by default: 2.5 goes down to 2,
    /// 3.5 up to 4. Rounding halves up would change the first two rows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void A_parameter_halfway_between_two_clips_goes_to_the_even_one(float p1, int index)
    {
        sound.play("ui-startEarly", p1);
        Assert.Equal(SoundCatalog.ui_start_early[index], Played[^1]);
    }

    [Theory]
    [InlineData(1, "roundStart-diceShake-01-")]
    [InlineData(4, "roundStart-diceShake-04-")]
    [InlineData(5, "roundStart-diceShake-05-")]
    [InlineData(9, "roundStart-diceShake-05-")]
    public void The_dice_shake_follows_the_number_of_dice(int dice, string prefix)
    {
        sound.play("roundStart-diceShake", dice);
        Assert.StartsWith(prefix, Played[^1]);
    }

    [Fact]
    public void A_held_touch_speeds_the_count_up_an_octave_less_a_semitone_at_half_volume()
    {
        sound.play("accusation-countGood", 2f, 1f);
        // The factor equals PITCH_FREQ to the power 6: its square is about 1.99993, the
        // twelve-step value asserted in the bid layer test.
        Assert.Equal(1.4141891f, sound.lastSource.Pitch, 5);
        Assert.Equal(0.5f, sound.lastSource.Volume, 5);
    }

    [Fact]
    public void The_cancel_button_plays_the_button_down_clip_lower()
    {
        sound.play("ui-genericButtonCancel");
        Assert.Equal("ui-genericButtonDown", Played[^1]);
        // Six semitone steps down, the inverse of 1.4141891.
        Assert.Equal(0.707119f, sound.lastSource.Pitch, 5);
    }

    [Fact]
    public void The_plain_play_keeps_the_parameters_of_the_last_overload()
    {
        sound.play("bidding-bid", 7);
        // Passes no parameter, so the 7 from the call before is still in force and picks clip 07
        // again.
        sound.play("bidding-bid");
        Assert.Equal(["bidding-bid-start_07", "bidding-bid-start_07"], Played[^2..]);
    }

    [Theory]
    [InlineData("ui-popUpClose")]
    [InlineData("voice_velka")]
    [InlineData("roundStart-dieImpactLand")]
    public void A_random_list_never_plays_the_same_clip_twice_in_a_row(string e)
    {
        // Forty plays make a repeat very likely if picks were independent, and the last check
        // rules out a list stuck on one clip.
        for (var i = 0; i < 40; i++) sound.play(e);
        var clips = Played.TakeLast(40).ToList();
        for (var i = 1; i < clips.Count; i++) Assert.NotEqual(clips[i - 1], clips[i]);
        Assert.True(clips.Distinct().Count() > 1);
    }

    [Fact]
    public void Sound_picks_do_not_change_the_dice_dealt()
    {
        // Draws twenty dice, then seeds again and plays 150 sounds before drawing twenty more.
        // Equal results show that sound picks use a generator of their own; sharing DiceRNG would
        // let audio alter a seeded game.
        DiceRNG.setSeed(42);
        var before = Enumerable.Range(0, 20).Select(_ => DiceRNG.randomDie()).ToArray();
        DiceRNG.setSeed(42);
        for (var i = 0; i < 50; i++)
        {
            sound.play("voice_ouch");
            sound.play("roundStart-dieImpactRoll");
            sound.play("online-code");
        }
        var after = Enumerable.Range(0, 20).Select(_ => DiceRNG.randomDie()).ToArray();
        Assert.Equal(before, after);
    }

    [Fact]
    public void The_pool_of_32_sources_is_used_round_robin()
    {
        var first = sound.pool_index;
        for (var i = 0; i < SoundManagerX.POOL_SIZE; i++) sound.play("gameEnd-win");
        // After exactly POOL_SIZE plays the index is back where it began, so a source is reused
        // only after the other 31 have had their turn.
        Assert.Equal(first, sound.pool_index);
        Assert.Equal(SoundManagerX.POOL_SIZE, sound.pool.Distinct().Count());
    }

    [Fact]
    public void With_no_sound_events_still_start_a_source_at_volume_zero()
    {
        sound.setVolumeState(VolumeState.NO_SOUND, false);
        var count = Played.Count;
        sound.play("gameEnd-win");
        // A muted event still counts as played; silence comes from the volume, not from skipping
        // the call.
        Assert.Equal(count + 1, Played.Count);
        Assert.Equal(0f, sound.lastSource.Volume);
        Assert.Equal(0f, sound.loop!.Volume);
    }

    [Fact]
    public void Only_effects_silences_the_music_but_not_the_effects()
    {
        sound.setVolumeState(VolumeState.ONLY_FX, false);
        Assert.Equal((1f, 0f), (sound.fx_volume, sound.music_volume));
        sound.play("gameEnd-win");
        Assert.Equal(1f, sound.lastSource.Volume);
    }

    [Fact]
    public void The_master_volume_is_clamped_and_applied_to_every_source_at_once()
    {
        sound.SetMasterVolume(0.0025f);
        // Sources that are already in the pool change at once, not only at their next play.
        Assert.All(sound.pool, s => Assert.Equal(0.0025f, s.Volume));
        sound.play("turn-timer", 0f);
        // a = 1: 0.875 × master + 0.125, then the effect and master volume
        Assert.Equal((0.875f * 0.0025f + 0.125f) * 0.0025f, sound.lastSource.Volume, 6);
        sound.SetMasterVolume(7f);
        Assert.Equal(1f, sound.master_volume);
    }

    [Fact]
    public void Saving_a_volume_state_restores_the_master_volume_and_writes_the_device_settings()
    {
        DataLoader.loadAll();
        // The file may exist after loading, so it is removed first; finding it later proves that
        // setVolumeState wrote it.
        File.Delete(PathOf(DeviceData.deviceFileName));
        sound.SetMasterVolume(0.5f);
        sound.setVolumeState(VolumeState.MUSIC_AND_FX, true);
        Assert.Equal(1f, sound.master_volume);
        Assert.True(File.Exists(PathOf(DeviceData.deviceFileName)));
        Assert.All(sound.pool, s => Assert.Equal(1f, s.Volume));
    }

    [Fact]
    public void A_token_drop_queues_its_tile_sounds()
    {
        sound.play("turn-success");
        Assert.StartsWith("roundStart-dieFlyUp-", Played[^1]);
        // Two semitone steps below normal pitch.
        Assert.Equal(0.8909038f, sound.lastSource.Pitch, 5);
        Assert.Equal(0.4f, sound.lastSource.Volume, 5);

        // Times add up over the calls: the tile replacement is due by 0.16, and the last sound by
        // 0.21 in total.
        sound.processQueue(0.16f);
        Assert.StartsWith("turn-tileReplace-", Played[^1]);
        sound.processQueue(0.05f);
        Assert.Equal("turn-tileBid", Played[^1]);
        Assert.Empty(sound.queue);
    }

    [Fact]
    public void A_queued_entry_plays_with_its_own_parameters()
    {
        sound.playInQueue("bidding-bid", 0.3f, 12, 0);
        sound.play("bidding-bid", 2);
        // Only 0.2 of the 0.3 delay has passed, so the direct play is still the latest clip. The
        // next call brings it to 0.4 and the entry plays with its stored 12, not the 2 used in
        // between.
        sound.processQueue(0.2f);
        Assert.Equal("bidding-bid-start_02", Played[^1]);
        sound.processQueue(0.2f);
        Assert.Equal("bidding-bid-start_12", Played[^1]);
    }

    [Fact]
    public void A_bid_layers_its_start_the_wild_and_the_low_high_and_special_layers()
    {
        var count = Played.Count;
        sound.playBid(3, false, 3, 1, 0.05f);
        Assert.Equal("bidding-bid-start_03", Played[count]);
        Assert.StartsWith("bidding-wild-", Played[count + 1]);

        // The low and high layers come due in the same call, low first, so lastSource is the high
        // one.
        sound.processQueue(0.41f);
        Assert.Equal(["bidding-bid-low_03", "bidding-bid-high_03"], Played[(count + 2)..]);
        var high = sound.lastSource;
        // The final argument of playBid, 0.05, is taken off the high layer's base volume of 0.1.
        Assert.Equal(0.1f - 0.05f, high.Volume, 5);

        sound.processQueue(0.1f);
        // The special layer reuses the low clip twelve steps up, close to double pitch.
        Assert.Equal("bidding-bid-low_03", Played[^1]);
        Assert.Equal(1.9999309f, sound.lastSource.Pitch, 5);
    }

    [Fact]
    public void A_small_raise_has_no_special_layer()
    {
        sound.playBid(3, true, 2, 4, 0.5f);
        // Two entries, the low and high layers, are waiting; the special layer would be a third.
        Assert.Equal(2, sound.queue.Count);
    }

    [Fact]
    public void Voice_lines_are_english_only_and_keep_their_gap()
    {
        var clock = new DateTime(2026, 1, 1, 12, 0, 0);
        // The lambda captures the variable, so assigning clock later moves the manager's time as
        // well.
        sound.now = () => clock;
        sound.languageCode = () => "es";
        Assert.False(sound.playVoice("voice_wow", 0, 0));

        sound.languageCode = () => "en";
        Assert.True(sound.playVoice("voice_wow", 0, 0));
        clock = clock.AddSeconds(1);
        // One second after the accepted line is less than the gap of 2 given as last argument; at
        // three seconds the line passes.
        Assert.False(sound.playVoice("voice_wow", 0, 2));
        clock = clock.AddSeconds(2);
        Assert.True(sound.playVoice("voice_wow", 0.5f, 2));
        Assert.Equal(0.5f, sound.queue[^1].time);
    }

    [Theory]
    [InlineData(1, DieFace.THREE, "voice_01", "voice_three")]
    [InlineData(12, DieFace.SIX, "voice_12", "voice_sixes")]
    [InlineData(2, DieFace.ONE, "voice_02", "voice_ones")]
    public void A_spoken_bid_says_the_amount_then_the_face(byte amount, DieFace face, string amountLine, string faceWord)
    {
        Assert.True(sound.playVoice(new PlayerBid(amount, face), 0, 0));
        // The face word is queued 0.75 after the amount, so the two lines do not start together.
        Assert.Equal([(amountLine, 0f), (faceWord, 0.75f)], sound.queue.Select(q => (q.e, q.time)));
        sound.processQueue(1f);
        Assert.Equal([amountLine, faceWord], Played[^2..]);
    }

    [Fact]
    public void A_refused_spoken_bid_queues_nothing()
    {
        sound.languageCode = () => "fr";
        Assert.False(sound.playVoice(new PlayerBid(3, DieFace.TWO), 0, 0));
        // Both halves are refused together, so no lone amount or face is left waiting.
        Assert.Empty(sound.queue);
    }

    [Fact]
    public void An_unknown_clip_logs_an_error_and_plays_nothing()
    {
        // tests in other collections log from their own threads meanwhile: keep only this thread's errors
        var errors = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        void OnLog(string m, string s, LogType t) { if (t == LogType.Error && Environment.CurrentManagedThreadId == thread) errors.Add(m); }
        Log.MessageReceived += OnLog;
        var count = Played.Count;
        try
        {
            sound.play("no-such-event");
        }
        finally
        {
            // The event is static, so the handler must go even when play throws, or it would stay
            // attached for later tests.
            Log.MessageReceived -= OnLog;
        }
        // A name that matches no event is looked up as a clip, and the failure is logged rather
        // than thrown.
        Assert.Equal(["Unable to play sound no-such-event"], errors);
        Assert.Equal(count, Played.Count);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Vibration_follows_the_device_setting(bool allowed, int vibrations)
    {
        var count = 0;
        sound.vibrationEnabled = () => allowed;
        sound.vibration = () => count++;
        sound.vibrate();
        Assert.Equal(vibrations, count);
    }

    [Fact]
    public void A_newer_manager_replaces_the_older_one_and_survives_scene_loads()
    {
        var older = sound;
        var go = new GameObject("Sound2");
        go.AddComponent(new SoundManagerX());
        // The handover is checked after one frame. The sound field still points at the older
        // manager, so later checks go through instance.
        host.Step();

        Assert.NotSame(older, SoundManagerX.instance);
        Assert.True(older.GameObject.IsDestroyed);
        Assert.Equal(SoundManagerX.OBJECT_NAME, SoundManagerX.instance!.GameObject.Name);

        SceneManager.Register("Other", _ => new GameObject("x"));
        SceneManager.LoadScene("Other");
        // Loading a scene normally drops its objects; the manager must be kept, or sound would end
        // with each change of scene.
        Assert.False(SoundManagerX.instance!.GameObject.IsDestroyed);
    }

    [Fact]
    public void Music_fades_out_before_the_next_loop_starts()
    {
        // Ten seconds of silence, long enough for the loop not to run out during the frames below.
        sound.clips["music"] = new AudioClip("music", new float[22050 * 10], 22050, 1);
        sound.clips["music2"] = new AudioClip("music2", new float[22050 * 10], 22050, 1);
        sound.playLoop("music");
        Assert.True(sound.loop!.IsPlaying);
        sound.playLoop("music2");
        host.StepFrames(10);
        Assert.True(sound.music_fading_out);
        // Ten frames took 0.3 off the volume. At that rate silence needs about 34 frames, so the
        // 40 stepped in total are enough for the swap.
        Assert.Equal(0.7f, sound.music_fading_vol, 3);
        host.StepFrames(30);
        Assert.False(sound.music_fading_out);
        Assert.Equal("music2", sound.loop.Clip!.Name);
        Assert.True(sound.stopLoop());
    }
}
