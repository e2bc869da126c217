namespace Velkas.WebService;

/// <summary>"history_link": a short-lived link token to the player's account history page in "r".</summary>
public sealed class HistoryLinkOperation(PageTokens links, ILogger<HistoryLinkOperation> log) : IOperation
{
    public string Name => "history_link";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        var token = links.Issue(HistoryPageEndpoint.Page, request.Player);
        log.LogInformation("History link issued for {PlayerId}", request.Player);
        return Task.FromResult(new KeyValueReply().Add("e", "").Add("r", token).Add("token_err", 0));
    }
}
