using Velkas.App;
using Velkas.Engine.Graph;
using Velkas.Net;

namespace Velkas.Match.Flow;

/// <summary>Plays the task's sound event, else its audio source; ends at once.</summary>
public class PlaySound : ActionTask
{
    public Velkas.Engine.Audio.AudioSource? sound;
    public Velkas.Engine.Audio.AudioSource? bt_sound;
    public string eventSound = "";

    public override string Label => "Play <b>" + (sound?.GameObject.Name ?? bt_sound?.GameObject.Name ?? "*PlaySoundEmpty*") + "</b> Sound";

    protected override void OnExecute()
    {
        if (!string.IsNullOrEmpty(eventSound)) TableContext.of(this).sound.play(eventSound);
        else if (sound is not null) sound.Play();
        else bt_sound?.Play();
        EndAction(true);
    }
}

/// <summary>Asks the server for the seconds left in the current turn; ends at once.</summary>
public class SendCommunicationPackage : ActionTask
{
    public Func<ITableClient?> client = () => null;

    public override string Label => "<color=#AA33FF>SendCommunicationPackage</color>";

    protected override void OnExecute()
    {
        client()?.addToWriteBuffer(ClientPackages.TURN_SECONDS_LEFT(), true);
        EndAction(true);
    }
}
