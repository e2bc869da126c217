namespace Velkas.Engine.Graph;

/// <summary>Tries its children in order: succeeds with the first that succeeds, fails when all have failed.</summary>
public sealed class Selector(string name, IEnumerable<Node> nodes) : OrderedComposite(name, nodes, Status.Success);
