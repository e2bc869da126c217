namespace Velkas.WebService;

/// <summary>One operation of the base address, named by the query parameter "p".</summary>
public interface IOperation
{
    string Name { get; }

    /// <summary>Whether the form must carry the current token of a player.</summary>
    bool NeedsToken { get; }

    Task<KeyValueReply> HandleAsync(OperationRequest request);
}

/// <summary>A checked form: <see cref="PlayerId"/> is the token's owner for operations that need a token.</summary>
public sealed record OperationRequest(FormBody Form, string? PlayerId, HttpContext Http)
{
    public string Player => PlayerId ?? throw new InvalidOperationException("operation without a player");
}
