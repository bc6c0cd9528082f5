using Glimmerday.Engine.Native;

namespace Corbel;

/// <summary>The store-specific extras of the purchase service: restoring earlier transactions.</summary>
public class IAPExtensions
{
    private readonly NativeObject _service;

    public IAPExtensions(NativeObject service)
    {
        _service = service;
    }

    public void RestoreTransactions() => _service.Call("restoreTransactions");
}
