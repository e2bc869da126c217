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
        if (!string.IsNullOrEmpty(eventSound)) SoundManagerX.instance?.play(eventSound);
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
        client()?.addToWriteBuffer(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT), true);
        EndAction(true);
    }
}

/// <summary>Every table is played through a game server (the virtual host offline), so this always holds.</summary>
public class IsOnlineGame : ConditionTask
{
    public override string Label => "IsOnlineGame?";

    protected override bool OnCheck() => true;
}

/// <summary>A task of the match graph that a later part of the game fills in; until then it ends at once.</summary>
public class PlaceholderTask : ActionTask
{
    private readonly string name;
    private readonly Func<Blackboard, bool>? work;

    public PlaceholderTask(string name, Func<Blackboard, bool>? work = null)
    {
        this.name = name;
        this.work = work;
    }

    public override string Label => name;

    protected override void OnExecute()
    {
        if (work is null) EndAction(true);
    }

    protected override void OnUpdate()
    {
        // a filled-in task may take frames: it reports true when done
        if (work is not null && work(Blackboard)) EndAction(true);
    }
}
