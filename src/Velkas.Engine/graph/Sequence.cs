namespace Velkas.Engine.Graph;

/// <summary>Runs its children in order: fails with the first that fails, succeeds when all have succeeded.</summary>
public sealed class Sequence(string name, IEnumerable<Node> nodes) : OrderedComposite(name, nodes, Status.Failure);
