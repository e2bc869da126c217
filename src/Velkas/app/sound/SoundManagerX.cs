/*
 * Plays sounds by event name and runs the music, the delayed queue, the voice lines and the
 * volumes. Awake indexes the waveforms by name and creates the loop source and the pool, so it
 * must run before anything can sound. A play call stores its parameters in param1 and param2,
 * chooseClip picks a clip from them, applyRule adjusts pitch and volume, and the next pooled
 * source plays it. Update counts down the queue, whose due entries go through the same path, then
 * steps the music fade and reports waiting log entries. Music runs apart from the pool, through
 * playLoop, stopLoop and fadeMusic.
 */
using Velkas.Engine.Audio;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>
/// Plays every sound of the game by event name on 32 pooled sources, with the delayed queue, the volume states,
/// the spoken bids and vibration. It survives scene changes (a newer manager replaces it), hosts the web
/// requests and reports engine log errors (<see cref="SoundManagerX.ErrorTracking"/>).
/// </summary>
public sealed partial class SoundManagerX : Component
{
    /// <summary>
    /// The pool is used in a circle without a test for free sources, so the 33rd sound takes over
    /// the source of the first, even if that one still plays.
    /// </summary>
    public const int POOL_SIZE = 32;
    /// <summary>
    /// The frequency ratio of one semitone; twelve of them multiply to about 2, an octave.
    /// </summary>
    public const float PITCH_FREQ = 1.05946f;
    public const string OBJECT_NAME = "--AUDIO-MANAGER--";

    public static SoundManagerX? instance { get; private set; }

    /// <summary>
    /// Must be filled before Awake, which copies it into clips once; later changes here are not
    /// picked up.
    /// </summary>
    public AudioClip[] waveforms = [];
    /// <summary>
    /// Keyed by clip name with exact case; of two waveforms with one name the later wins.
    /// </summary>
    public readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    public AudioSource? loop;
    public readonly AudioSource[] pool = new AudioSource[POOL_SIZE];
    /// <summary>
    /// Index of the source used last. playEvent advances it before use, so the first sound lands on
    /// 1 and slot 0 comes after 31.
    /// </summary>
    public int pool_index;

    public VolumeState volume_state = VolumeState.MUSIC_AND_FX;
    /// <summary>
    /// Factors from 0 to 1: the volume state sets fx and music to 0 or 1, and SetMasterVolume
    /// scales both through master.
    /// </summary>
    public float fx_volume = 1f, music_volume = 1f, master_volume = 1f;
    /// <summary>
    /// Shared by all events and kept after a play, so play with a name alone works with whatever
    /// the previous event left here.
    /// </summary>
    public float param1, param2;
    /// <summary>
    /// In semitones; it sets the pitch of "endResult-coin" and "marimba_note", which ignore param1
    /// for that.
    /// </summary>
    public float countup_pitch;
    /// <summary>
    /// Kept in order of adding, not of time; entries due in the same frame play in list order.
    /// </summary>
    public readonly List<ScheduledSound> queue = [];
    /// <summary>
    /// When a voice line was last queued, not when it was heard. It starts at construction, so a
    /// first line with a gap of 5 s is refused until the manager is 5 s old.
    /// </summary>
    public DateTime _lastVoicePlayedAt;

    public bool music_fading_out, music_play_clip_after_fadeout;
    /// <summary>
    /// Share of the music volume left during a fade: 1 at the start of a clip, 0 at the end of the
    /// fade.
    /// </summary>
    public float music_fading_vol = 1f;
    public AudioClip? music_clip;

    /// <summary>
    /// The manager's own random source for variant picks and pitch jitter. It is kept apart from the dice random
    /// source so that whether sound is on never changes the dice dealt.
    /// </summary>
    public Random random = new();

    /// <summary>The clock of the voice gap (tests set their own).</summary>
    public Func<DateTime> now = () => DateTime.Now;

    /// <summary>Whether the device setting allows vibration, and the vibration itself.</summary>
    public Func<bool> vibrationEnabled = () => DataLoader.device.vibrate;
    public Action vibration = Device.Vibrate;

    /// <summary>The interface language code; voice lines are English only.</summary>
    public Func<string> languageCode = () => LocalizationManager.instance.lang_code;

    /// <summary>
    /// Null only until the constructor calls buildLists, which must fill each one; a list added
    /// here but not there would fail on its first pick.
    /// </summary>
    public SoundEventList voice_rolling_dice = null!, voice_velka = null!, voice_spoton = null!, voice_wow = null!,
        voice_come_on = null!, voice_ouch = null!, voice_ohoh = null!, voice_calza = null!, minigame_decrease_hold = null!,
        minigame_rolls = null!, ui_coins = null!, ui_scroll = null!, ui_timer = null!, dice_reveal = null!,
        ui_popup_close = null!, ui_popup_open = null!, ui_popup_open_long = null!, ui_emotes_popup_open = null!,
        ui_emotes_popup_close = null!, die_impact = null!, tile_replace = null!, tile_lift = null!, risk_up = null!,
        wilds = null!, dice_move_in = null!, dice_to_board = null!, dice_fly_up = null!;
    /// <summary>
    /// chooseClip uses indexes 0 to 4, so five lists are needed.
    /// </summary>
    public SoundEventList[] dice_shakes = [];
    /// <summary>
    /// chooseClip uses indexes 0 to 11, one list for each emote 1 to 12.
    /// </summary>
    public SoundEventList[] ui_emotes = [];
    /// <summary>
    /// Plain arrays, since these events pick their entry by parameter through byParameter and not
    /// at random; their order is therefore part of the behaviour.
    /// </summary>
    public string[] minigame_stop_on_wild = SoundCatalog.minigame_stop_on_wild, velka = SoundCatalog.velka,
        ui_start_early = SoundCatalog.ui_start_early, auction_slots = SoundCatalog.auction_slots,
        bid_start = SoundCatalog.bid_start, bid_high = SoundCatalog.bid_high, bid_low = SoundCatalog.bid_low,
        countGood = SoundCatalog.countGood, countBad = SoundCatalog.countBad, countNeutral = SoundCatalog.countNeutral,
        countCalza = SoundCatalog.countCalza;

    public SoundManagerX()
    {
        _lastVoicePlayedAt = DateTime.Now;
        buildLists();
    }

    /// <summary>Makes the random lists again from <see cref="random"/> (after a test seeds it).</summary>
    public void buildLists()
    {
        // Each non-empty list draws its starting index from the shared random source, so under a
        // seed the order of the lines below decides which list gets which number.
        SoundEventList L(string[] names) => new(names, random);
        voice_rolling_dice = L(SoundCatalog.voice_rolling_dice);
        voice_velka = L(SoundCatalog.voice_velka);
        voice_spoton = L(SoundCatalog.voice_spoton);
        voice_wow = L(SoundCatalog.voice_wow);
        voice_come_on = L(SoundCatalog.voice_come_on);
        voice_ouch = L(SoundCatalog.voice_ouch);
        voice_ohoh = L(SoundCatalog.voice_ohoh);
        voice_calza = L(SoundCatalog.voice_calza);
        minigame_decrease_hold = L(SoundCatalog.minigame_decrease_hold);
        minigame_rolls = L(SoundCatalog.minigame_rolls);
        ui_coins = L(SoundCatalog.ui_coins);
        ui_scroll = L(SoundCatalog.ui_scroll);
        ui_timer = L(SoundCatalog.ui_timer);
        dice_reveal = L(SoundCatalog.dice_reveal);
        ui_popup_close = L(SoundCatalog.ui_popup_close);
        ui_popup_open = L(SoundCatalog.ui_popup_open);
        ui_popup_open_long = L(SoundCatalog.ui_popup_open_long);
        ui_emotes_popup_open = L(SoundCatalog.ui_emotes_popup_open);
        ui_emotes_popup_close = L(SoundCatalog.ui_emotes_popup_close);
        die_impact = L(SoundCatalog.die_impact);
        tile_replace = L(SoundCatalog.tile_replace);
        tile_lift = L(SoundCatalog.tile_lift);
        risk_up = L(SoundCatalog.risk_up);
        wilds = L(SoundCatalog.wilds);
        dice_move_in = L(SoundCatalog.dice_move_in);
        dice_to_board = L(SoundCatalog.dice_to_board);
        dice_fly_up = L(SoundCatalog.dice_fly_up);
        dice_shakes = [.. SoundCatalog.dice_shakes.Select(L)];
        ui_emotes = [.. SoundCatalog.ui_emotes.Select(L)];
    }

    protected override void Awake()
    {
        // The newer manager wins, unlike the common pattern where the newcomer destroys itself.
        if (instance is not null && instance != this && IsAlive(instance)) Destroy(instance.GameObject);
        instance = this;
        DontDestroyOnLoad(GameObject);
        loop = GameObject.AddComponent(new AudioSource { Loop = true });
        for (var i = 0; i < POOL_SIZE; i++) pool[i] = GameObject.AddComponent(new AudioSource());
        clips.Clear();
        foreach (var clip in waveforms) clips[clip.Name] = clip;
        GameObject.Name = OBJECT_NAME;
        // Log entries from any other thread are queued, so Awake has to run on the thread that
        // runs Update.
        ownerThread = Environment.CurrentManagedThreadId;
    }

    protected override void OnDestroy()
    {
        // The replaced manager may be destroyed after the new one has set instance, so it clears
        // the field only if it still holds itself.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        // Runs before the log entries are drained, so errors queued from other threads meanwhile
        // can still be reported in this frame.
        processQueue(Time.DeltaTime);
        fadeMusic();
        drainLogEntries();
        if (VelkasApplication.exists) VelkasApplication.instance.httpManager?.Update();
    }

    // ---------------- playing ----------------

    public void play(string eventName, byte p) => play(eventName, (float)p, 0f);
    public void play(string eventName, int p) => play(eventName, (float)p, 0f);
    public void play(string eventName, uint p) => play(eventName, (float)p, 0f);
    public void play(string eventName, float p) => play(eventName, p, 0f);

    /// <summary>
    /// Stores the parameters first, because chooseClip and applyRule read them from the fields and
    /// not as arguments.
    /// </summary>
    public void play(string eventName, float p1, float p2)
    {
        param1 = p1;
        param2 = p2;
        play(eventName);
    }

    /// <summary>Plays the event with the current parameters; nothing thrown inside reaches the caller.</summary>
    public void play(string eventName)
    {
        try
        {
            playEvent(eventName);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void playEvent(string eventName)
    {
        var clipName = chooseClip(eventName);
        // A missing clip ends here, before pool_index moves, so no playing source is taken over.
        if (!clips.TryGetValue(clipName, out var clip))
        {
            Log.Error("Unable to play sound " + clipName);
            return;
        }
        pool_index = (pool_index + 1) % POOL_SIZE;
        var source = pool[pool_index];
        source.Clip = clip;
        // Pooled sources keep the pitch and volume of their previous sound; without this reset,
        // events that have no rule would inherit them.
        source.Pitch = 1f;
        source.Volume = 1f;
        applyRule(eventName, source);
        // Comes after applyRule, which assigns the volume outright and would otherwise wipe out
        // these factors.
        source.Volume *= fx_volume * master_volume;
        source.Play();
    }

    /// <summary>The source the last event played on.</summary>
    public AudioSource lastSource => pool[pool_index];

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static int roundEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// Adds the shift, clamps to the list and rounds. With shift -1 and five names, 1 gives the
    /// first, 3 the third, and 0 or 9 the first or last. The list must not be empty, as Math.Clamp
    /// throws when the maximum lies below the minimum.
    /// </summary>
    private string byParameter(string[] list, int shift) =>
        list[roundEven(Math.Clamp(param1 + shift, 0f, list.Length - 1))];

    /// <summary>The clip name an event plays with the current parameters.</summary>
    public string chooseClip(string e)
    {
        switch (e)
        {
            case "minigame-dieSpinStopOnHold": return byParameter(minigame_stop_on_wild, -1);
            case "bidding-bid": return byParameter(bid_start, -1);
            case "bidding-low":
            case "bidding-low_special": return byParameter(bid_low, -1);
            case "bidding-high": return byParameter(bid_high, -1);
            case "roundStart-diceShake":
                // One to four dice use lists 0 to 3; 0, 5 or more use list 4.
                var dice = roundEven(param1);
                return dice_shakes[dice is >= 1 and <= 4 ? dice - 1 : 4].pick(random);
            case "voice_velka": return voice_velka.pick(random);
            case "voice_calza": return voice_calza.pick(random);
            case "voice_spoton": return voice_spoton.pick(random);
            case "voice_wow": return voice_wow.pick(random);
            case "voice_come_on": return voice_come_on.pick(random);
            case "voice_ouch": return voice_ouch.pick(random);
            case "voice_ohoh": return voice_ohoh.pick(random);
            case "voice_rolling_dice": return voice_rolling_dice.pick(random);
            case "bidding-wild": return wilds.pick(random);
            case "roundStart-dieSlideIn": return dice_move_in.pick(random);
            case "roundStart-dieToBoard": return dice_to_board.pick(random);
            case "roundStart-dieFlyUp":
            case "turn-success": return dice_fly_up.pick(random);
            case "accusation-reveal": return dice_reveal.pick(random);
            // The shift makes room for negative counts: with 3, a count of -3 gives the first clip
            // and 0 the fourth. The bad count starts at -1 and calza at -2; below those starts
            // applyCountRule carries on by pitch.
            case "accusation-countGood": return byParameter(countGood, 3);
            case "accusation-countBad": return byParameter(countBad, 1);
            case "accusation-countNeutral": return byParameter(countNeutral, 3);
            case "accusation-countCalza": return byParameter(countCalza, 2);
            case "accusation-dieDestroyWin":
            case "accusation-dieDestroyNeutral":
            case "accusation-dieDestroyLose":
                // A first or single die has the event's own clip; from 2 on, even and odd numbers
                // alternate between two clips.
                if (param1 <= 1) return e;
                return roundEven(param1) % 2 != 0 ? SoundEvents.INGAME_DIE_DESTROYED_ODD : SoundEvents.INGAME_DIE_DESTROYED_EVEN;
            case "ui-startEarly": return byParameter(ui_start_early, 0);
            case "ui-emoteAppears":
                var emote = roundEven(param1);
                // An emote outside 1 to 12 falls back to a clip named like the event.
                return emote is >= 1 and <= 12 ? ui_emotes[emote - 1].pick(random) : e;
            case "accusation-velka": return byParameter(velka, -1);
            case "bidding-auctionRing": return byParameter(auction_slots, -1);
            case "minigame-wildDecreaseHold": return minigame_decrease_hold.pick(random);
            case "minigame-dieSpinStop":
            case "roundStart-dieImpactLand":
            case "roundStart-dieImpactRoll": return die_impact.pick(random);
            case "minigame-roll": return minigame_rolls.pick(random);
            case "endResult-ticket":
            case "endResult-coin": return ui_coins.pick(random);
            case "ui-scroll":
            case "online-code": return ui_scroll.pick(random);
            case "turn-timer": return ui_timer.pick(random);
            case "ui-popUpClose": return ui_popup_close.pick(random);
            case "ui-popUpOpen": return ui_popup_open.pick(random);
            case "ui-popUpOpenLong": return ui_popup_open_long.pick(random);
            case "ui-emotesPopUp": return ui_emotes_popup_open.pick(random);
            case "ui-emotesPopUpClose": return ui_emotes_popup_close.pick(random);
            case "turn-tileReplace": return tile_replace.pick(random);
            case "turn-tileLift": return tile_lift.pick(random);
            case "bidding-riskUp":
            case "bidding-riskDOwn": return risk_up.pick(random);
            case "ui-genericButtonCancel": return SoundEvents.UI_GENERIC_BUTTON_DOWN;
            // The remaining events have a single clip that bears their name.
            default: return e;
        }
    }

    /// <summary>
    /// Turns semitones into a pitch factor: 0 gives 1, 12 about 2 and -12 about 0.5.
    /// </summary>
    private static float semitones(float s) => MathF.Pow(PITCH_FREQ, s);

    private void applyRule(string e, AudioSource source)
    {
        switch (e)
        {
            case "minigame-wildDecreaseHold":
            case "turn-tileBid":
                // A random shift of up to half a semitone either way, so repeats do not sound
                // identical.
                source.Pitch = semitones(random.NextSingle() - 0.5f);
                break;
            case "bidding-low":
            case "bidding-high":
                // For these events the second parameter is the volume, not a choice of clip.
                source.Volume = master_volume * param2;
                break;
            case "bidding-low_special":
                source.Volume = master_volume * param2;
                // About semitones(12), an octave above the plain low sound.
                source.Pitch = 1.9999309f;
                break;
            case "minigame-dieSpinStop":
            case "roundStart-dieImpactLand":
                source.Pitch = semitones(random.NextSingle() * 1.44f - 0.72f);
                break;
            case "roundStart-dieImpactRoll":
                source.Pitch = semitones(random.NextSingle() * 1.44f - 0.72f) + 1.1224556f;
                source.Volume = master_volume * 0.5f;
                break;
            case "bidding-riskDOwn":
                source.Pitch = 0.8909038f;
                break;
            case "turn-timer":
                var k = Math.Clamp(roundEven(param1), 0, 10);
                // a falls from 1 to 0 as the parameter goes from 0 to 10. With master volume 1,
                // parameter 0 gives volume 1 and pitch 1, 5 gives 0.5625 and about 0.89, and 10
                // gives 0.125 and about 0.79.
                var a = 1f - k / 10f;
                source.Volume = a * 0.875f * master_volume + 0.125f;
                source.Pitch = semitones(4f * a - 4f);
                break;
            case "endResult-ticket":
                // Rises one semitone per ticket and stays at 11 semitones from then on.
                source.Pitch = semitones(Math.Clamp(roundEven(param1), 0, 11));
                break;
            case "online-code":
                // Whole steps from 0 to 4 semitones; rounding makes 0 and 4 half as likely as 1, 2
                // and 3.
                source.Pitch = semitones(roundEven(random.NextSingle() * 4f));
                break;
            case "endResult-coin":
            case "marimba_note":
                source.Pitch = semitones(countup_pitch);
                break;
            case "accusation-countGood":
            case "accusation-countBad":
            case "accusation-countNeutral":
            case "accusation-countCalza":
                applyCountRule(e, source);
                break;
            case "ui-genericButtonCancel":
                source.Pitch = 0.707119f;
                break;
            case "turn-success":
                source.Volume = master_volume * 0.4f;
                source.Pitch = 0.8909038f;
                // Queued, not played here, so that the two follow at 0.15 s and 0.2 s and each
                // gets its own source and rule.
                playInQueue(SoundEvents.TURN_TOKEN_RETURNS, 0.15f, 0, 0);
                playInQueue(SoundEvents.TURN_TOKEN_DROP, 0.2f, 0, 0);
                break;
        }
    }

    private void applyCountRule(string e, AudioSource source)
    {
        // The fast variant replaces the pitch steps below, and needs a count above 0.
        if (roundEven(param2) == 1 && param1 > 0)
        {
            // the player holds a touch to speed the reveal
            source.Pitch = 1.4141891f;
            source.Volume = master_volume * 0.5f;
            return;
        }
        var p = param1;
        if (p > 8)
        {
            // Past 8 the pitch drops one semitone per count: 10 gives semitones(-2), about 0.89.
            source.Pitch = semitones(8 - p);
            return;
        }
        if (e == SoundEvents.INGAME_COUNT_BAD)
        {
            // The bad clips end at -1, so lower counts go down in pitch: -3 gives two semitones
            // below.
            if (p < -1) source.Pitch = semitones(p + 1);
            return;
        }
        // From -2 to 8 the clip alone marks the count and the pitch stays 1.
        if (p >= -2) return;
        // Calza goes down below -2, so -4 gives two semitones lower; good and neutral counts go up
        // below -3, so -5 gives two semitones higher.
        if (e == SoundEvents.INGAME_COUNT_CALZA) source.Pitch = semitones(p + 2);
        else if (p < -3) source.Pitch = semitones(MathF.Abs(p) - 3);
    }

    // ---------------- queue ----------------

    public void playInQueue(string eventName, float seconds, float p1, float p2) =>
        queue.Add(new ScheduledSound { time = seconds, e = eventName, p1 = p1, p2 = p2 });

    /// <summary>Counts the queue down by one frame's time and plays what is due; entries added meanwhile count too.</summary>
    public void processQueue(float deltaTime)
    {
        var i = 0;
        while (i < queue.Count)
        {
            var entry = queue[i];
            entry.time -= deltaTime;
            if (entry.time <= 0)
            {
                // Restores the parameters given when the entry was queued, as other events have
                // overwritten the shared fields since.
                param1 = entry.p1;
                param2 = entry.p2;
                // Removed before playing, since play may add entries. The next entry moves into
                // slot i, so i stays as it is; raising it would skip one.
                queue.RemoveAt(i);
                play(entry.e);
                continue;
            }
            i++;
        }
    }

    // ---------------- bids and voices ----------------

    /// <summary>The layered sound of a new bid; <paramref name="didChangeDieFace"/> has no effect.</summary>
    public void playBid(int bidNumber, bool didChangeDieFace, int difference, int dieFace, float chance)
    {
        _ = didChangeDieFace;
        play(SoundEvents.INGAME_BID, bidNumber, 0f);
        if (dieFace == 1) play(SoundEvents.INGAME_WILD);
        // A chance from 0 to 1 becomes a volume from 0.75 to 1, so 0.4 gives 0.85.
        playInQueue(SoundEvents.INGAME_LOW, 0.4f, bidNumber, chance * 0.25f + 0.75f);
        playInQueue(SoundEvents.INGAME_HIGH, 0.4f, bidNumber, 0.1f - chance);
        // Needs both a bid above 2 and a raise of at least 3: from 2 to 5 it sounds, from 4 to 6
        // it does not.
        if (bidNumber > 2 && difference >= 3)
            playInQueue(SoundEvents.INGAME_LOW_SPECIAL, 0.5f, bidNumber, chance * 0.25f + 0.75f);
    }

    /// <summary>Queues a voice line; false for a language other than English or while the asked gap has not passed.</summary>
    public bool playVoice(string voice, float addSilenceAtFront, float validateLastAudioPlayedSecs)
    {
        if (languageCode() != "en") return false;
        var t = now();
        // A gap of 0 or less skips the test, so such a line is queued however recent the last one
        // is.
        if (validateLastAudioPlayedSecs > 0 && (t - _lastVoicePlayedAt).TotalSeconds < validateLastAudioPlayedSecs) return false;
        playInQueue(voice, addSilenceAtFront, 0, 0);
        // Moved only for accepted lines, so refused tries do not lengthen the wait.
        _lastVoicePlayedAt = t;
        return true;
    }

    /// <summary>The spoken bid: the amount, then the face word 0.75 s later.</summary>
    public bool playVoice(PlayerBid bid, float addSilenceAtFront, float validateLastAudioPlayedSecs)
    {
        var amountLine = SoundCatalog.AmountLine(bid.amount);
        if (!playVoice(amountLine, addSilenceAtFront, validateLastAudioPlayedSecs)) return false;
        var face = (int)bid.die;
        var word = face is >= 0 and <= 5 ? (bid.amount < 2 ? SoundCatalog.FaceWords[face] : SoundCatalog.FaceWordsPlural[face]) : "";
        // Goes straight to the queue, because the amount line has just reset the voice time and a
        // gap test would refuse the word.
        playInQueue(word, addSilenceAtFront + 0.75f, 0, 0);
        Log.Info("VOICE: " + amountLine + " x " + word);
        return true;
    }

    // ---------------- volumes ----------------

    public void setVolumeState(VolumeState v, bool saveSettings)
    {
        volume_state = v;
        // NO_SOUND gives fx 0 and music 0, ONLY_FX gives 1 and 0, MUSIC_AND_FX gives 1 and 1.
        fx_volume = v is VolumeState.ONLY_FX or VolumeState.MUSIC_AND_FX ? 1f : 0f;
        music_volume = v == VolumeState.MUSIC_AND_FX ? 1f : 0f;
        if (saveSettings)
        {
            // Saving also ends any lowering made by SetMasterVolume.
            master_volume = 1f;
            DataLoader.device.save();
        }
        applyVolumes();
    }

    public VolumeState getVolumeState() => volume_state;

    /// <summary>Voice chat lowers everything while the microphone sends.</summary>
    public void SetMasterVolume(float multiplier)
    {
        var v = Math.Clamp(multiplier, 0f, 1f);
        // An unchanged value stops here, since applyVolumes would overwrite the volumes that
        // applyRule gave to sounds still playing.
        if (v == master_volume) return;
        master_volume = v;
        applyVolumes();
    }

    private void applyVolumes()
    {
        if (loop is not null) loop.Volume = master_volume * music_volume;
        // The slots are null until Awake fills them, and the volume may be set before that.
        foreach (var source in pool)
            if (source is not null) source.Volume = master_volume * fx_volume;
    }

    public void vibrate()
    {
        if (vibrationEnabled()) vibration();
    }

    // ---------------- music ----------------

    /// <summary>Starts a clip on the loop source, after fading out the one playing.</summary>
    public void playLoop(string eventName)
    {
        if (!clips.TryGetValue(eventName, out var clip))
        {
            Log.Info("Unable to play loop " + eventName);
            return;
        }
        if (loop is null) return;
        if (loop.IsPlaying)
        {
            // A second call during the fade only swaps the waiting clip, so the last one asked for
            // plays. The fade goes on from where it is.
            music_clip = clip;
            music_play_clip_after_fadeout = true;
            music_fading_out = true;
            return;
        }
        startMusic(clip);
    }

    /// <summary>Fades the loop out; whether it was playing.</summary>
    public bool stopLoop()
    {
        if (loop is null || !loop.IsPlaying) return false;
        // Drops a clip that playLoop left waiting, so the fade ends in silence.
        music_play_clip_after_fadeout = false;
        music_fading_out = true;
        return true;
    }

    private void startMusic(AudioClip clip)
    {
        // The last fade left this at 0, and the next fade would end on its first step without the
        // reset.
        music_fading_vol = 1f;
        loop!.Volume = master_volume * music_volume;
        loop.Play(clip);
    }

    private void fadeMusic()
    {
        if (!music_fading_out || loop is null) return;
        // The step is per frame, not per second: the fade takes 34 frames, a bit over half a
        // second at 60 frames per second.
        music_fading_vol = MathF.Max(0f, music_fading_vol - 0.03f);
        loop.Volume = master_volume * music_volume * music_fading_vol;
        if (music_fading_vol > 0f) return;
        // Cleared before startMusic, or the next frame would begin to fade the new clip.
        music_fading_out = false;
        loop.Stop();
        if (music_play_clip_after_fadeout && music_clip is not null) startMusic(music_clip);
        music_play_clip_after_fadeout = false;
    }
}
