namespace Velkas.Engine.Graph;

/// <summary>Where a task or node stands after a step: still running, or ended with success or failure.</summary>
public enum Status { Running, Success, Failure }

/// <summary>When a parallel node ends.</summary>
public enum ParallelPolicy
{
    /// <summary>Fails as soon as one child fails; succeeds when every child has succeeded.</summary>
    FirstFailure,
    /// <summary>Succeeds as soon as one child succeeds; fails when every child has failed.</summary>
    FirstSuccess,
    /// <summary>Ends with the result of the first child that ends.</summary>
    FirstResult,
}
