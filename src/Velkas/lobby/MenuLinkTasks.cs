using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;

namespace Velkas.Lobby;

/// <summary>Opens the web site's page <see cref="section"/> for the player.</summary>
public class GoToWebsite : ActionTask
{
    public string section = "";

    public override string Label => "GoToWebsite";

    protected override void OnExecute() => EndAction(VelkasApplication.instance.gotoWebSite(section));
}

/// <summary>
/// Opens the player's account history page with a short-lived link the web service issues for it, so the task
/// lasts until the service has answered (or failed, which its request shows).
/// </summary>
public class SeeAccountHistory : ActionTask
{
    private HttpHistoryLinkRequest? request;

    public override string Label => "SeeAccountHistory";

    protected override void OnExecute()
    {
        if (!VelkasApplication.instance.seeAccountHistory(out request)) EndAction(false);
    }

    protected override void OnUpdate()
    {
        VelkasApplication.instance.httpManager?.Update();
        if (request is { IsDone: true } done) EndAction(!done.lastRequestFailed);
    }
}

/// <summary>Opens the invitation to the players' chat server.</summary>
public class SendDiscordInvite : ActionTask
{
    public override string Label => "SendDiscordInvite";

    protected override void OnExecute() => EndAction(VelkasApplication.instance.sendDiscordInvite());
}

/// <summary>Opens a mail to the support address naming the player.</summary>
public class SendSupportEmail : ActionTask
{
    public override string Label => "SendSupportEmail";

    protected override void OnExecute() => EndAction(VelkasApplication.instance.sendSupportEmail());
}

/// <summary>Asks the social network to invite the player's friends.</summary>
public class InviteFriends : ActionTask
{
    public override string Label => "InviteFriends";

    protected override void OnExecute()
    {
        VelkasApplication.instance.inviteFriend(true);
        EndAction(true);
    }
}

/// <summary>Recolours the image on <see cref="button"/>'s object.</summary>
public class SetImageColor : ActionTask
{
    public Component? button;
    public Color color = Color.White;

    public override string Label => "SetImageColor(" + (button is not null && EngineObject.IsAlive(button) ? button.GameObject.Name : "n/a") + ")";

    protected override void OnExecute()
    {
        if (button is not null && EngineObject.IsAlive(button) && button.GetComponent<Image>() is { } image) image.Color = color;
        EndAction(true);
    }
}
