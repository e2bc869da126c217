/*
 * Routes each signed form posted to the base address to the operation whose Name equals "p".
 * RequestGuard judges the form, TokenService resolves the player when the operation needs one, and
 * the operation's KeyValueReply becomes the HTTP result. Operations can therefore rely on a
 * checked form.
 */
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>POST "/?p=NAME": checks the signature, freshness and nonce, then the token, then runs the operation.</summary>
public static class OperationsEndpoint
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/", HandleAsync);
    }

    private static async Task<IResult> HandleAsync(HttpContext http, IEnumerable<IOperation> operations, RequestGuard guard,
        TokenService tokens, ILogger<OperationRequest> log)
    {
        var name = http.Request.Query["p"].ToString();
        // The match is exact and case-sensitive, so "Renew" does not find "renew"; with two equal
        // names the first registered would win.
        var operation = operations.FirstOrDefault(o => o.Name == name);
        if (operation is null)
        {
            log.LogInformation("Unknown operation {Operation} from {Remote}", name, http.Connection.RemoteIpAddress);
            return KeyValueReply.Error("unknown operation").ToResult(StatusCodes.Status404NotFound);
        }

        var form = await FormBody.ReadAsync(http.Request, http.RequestAborted);
        var verdict = guard.Check(form);
        if (verdict != GuardVerdict.Accepted)
        {
            log.LogWarning("Refused {Operation} from {Remote}: {Verdict}", name, http.Connection.RemoteIpAddress, verdict);
            return KeyValueReply.Error(RequestGuard.Message(verdict)).ToResult();
        }

        // Stays null for operations with NeedsToken false; reading OperationRequest.Player there
        // throws.
        string? player = null;
        if (operation.NeedsToken)
        {
            player = tokens.FindPlayer(form["token"]);
            // "uid" is optional: when absent the token alone names the player, when sent it must
            // equal the token's owner.
            var claimed = form.Get("uid");
            if (player is null || (claimed is not null && claimed != player))
            {
                log.LogWarning("Refused {Operation} from {Remote}: token not valid for the player", name, http.Connection.RemoteIpAddress);
                return KeyValueReply.Error("invalid token", tokenRefused: true).ToResult();
            }
        }

        var reply = await operation.HandleAsync(new OperationRequest(form, player, http));
        return reply.ToResult();
    }
}
