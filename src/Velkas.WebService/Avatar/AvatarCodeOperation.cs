namespace Velkas.WebService;

/// <summary>"avatar_code": a one-time code in "r" that opens the avatar page for the token's player.</summary>
public sealed class AvatarCodeOperation(AvatarCodes codes, ILogger<AvatarCodeOperation> log) : IOperation
{
    public string Name => "avatar_code";
    public bool NeedsToken => true;

    public Task<KeyValueReply> HandleAsync(OperationRequest request)
    {
        var code = codes.Issue(request.Player);
        log.LogInformation("Avatar page code issued for {PlayerId}", request.Player);
        return Task.FromResult(new KeyValueReply().Add("e", "").Add("r", code).Add("token_err", 0));
    }
}
