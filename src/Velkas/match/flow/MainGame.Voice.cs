using Velkas.App;
using Velkas.Engine.Rendering;
using Velkas.Net;
using Velkas.Voice;
using static Velkas.Net.RequestFactory;

namespace Velkas.Match.Flow;

public partial class MainGame
{
    /// <summary>The voice glow of each server seat.</summary>
    public readonly MicGlowing[] playerMicGlowings = MicGlowing.five();

    /// <summary>Voice chat at an online table; none offline.</summary>
    public TableVoice? voice;

    /// <summary>The table as the voice chat sees it; the application's unless a test gives another.</summary>
    public IVoiceTable? voiceTable;

    private MicrophoneControl? microphone => voice?.control;

    /// <summary>Online: the voice chat, its push-to-talk button and the seats' glows from a fresh start.</summary>
    private void setupVoice()
    {
        foreach (var g in playerMicGlowings) g.reset();
        if (services.section != GameSectionMode.ONLINE || !IsAttached) return;
        voice = TableVoice.ensure(GameObject, voiceTable);
        var v = view;
        if ((micButton ?? v.micButton) is { } button)
        {
            PushToTalkButton.attach(button, "table.mic", "table.hint.no_mic", "table.hint.mic_off");
            v.toggleButtonWhenRecording = (go, hide) => microphone?.toggleButtonWhenRecording(go.GetComponent<PushToTalkButton>(), hide);
        }
    }

    private void setupVoiceListeners()
    {
        listener.setFunc(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS, r => microphone?.responsePlayerMicrophone(r));
        listener.setFunc(PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP, r => microphone?.responsePlayerMicrophone(r));
    }

    /// <summary>The seats' speaker marks and glows, after the client pump.</summary>
    private void voiceStep(float deltaTime)
    {
        if (microphone is not { } mic || room is not { } r) return;
        var slots = view.playerAvatarSlots;
        for (int k = 0; k < MicrophoneControl.SEATS && k < r.slots.Length; k++) mic.setPLayerID(k, r.slots[k].id);
        VoiceIndicators.frame(mic, playerMicGlowings, deltaTime,
            k => slots.Length == 0 ? null : slots[(k - r.playerSlot + 5) % 5] is { } s ? s.speaker : null,
            showSeatGlow);
    }

    /// <summary>The seat colour of server seat <paramref name="seat"/> glows with the brightness of its voice.</summary>
    private void showSeatGlow(int seat, float brightness)
    {
        if (seat >= playerSegmentColours.Length || playerSegmentColours[seat] is not { } material) return;
        // the glow's strength, not a colour factor: a quiet seat keeps its colour
        material.TakesColorSettings = false;
        material.SetFloat("_Brightness", brightness);
        var c = material.Color;
        material.SetColor("_EmissionColor", new Color(c.R * brightness * 0.8f, c.G * brightness * 0.8f, c.B * brightness * 0.8f));
    }
}
