using System.Reflection;
using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>
/// The store as the server sees it in a test: every call goes to the real store, and <see cref="before"/> runs first
/// with the method's name (to slow the ledger down, or to refuse everything as a server that died would).
/// </summary>
public class StoreDecorator : DispatchProxy
{
    private IVelkasStore inner = null!;
    private Action<string> before = _ => { };

    public static IVelkasStore Wrap(IVelkasStore inner, Action<string> before)
    {
        var proxy = Create<IVelkasStore, StoreDecorator>();
        var self = (StoreDecorator)(object)proxy;
        self.inner = inner;
        self.before = before;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        before(method.Name);
        try
        {
            return method.Invoke(inner, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
