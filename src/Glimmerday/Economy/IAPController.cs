/*
 * Indexes the products by exact, case-sensitive id and forwards purchase calls, by id alone, to
 * the native service it shares with IAPExtensions.
 */
using Glimmerday.Engine.Native;

namespace Corbel;

/// <summary>The purchase service once it has started: its products, and purchases started and confirmed through it.</summary>
public class IAPController
{
    private readonly NativeObject _service;
    private readonly Dictionary<string, IAPProduct> _byId;

    public IAPController(NativeObject service, IEnumerable<IAPProduct> products)
    {
        _service = service;
        all = products.ToList();
        _byId = new Dictionary<string, IAPProduct>(StringComparer.Ordinal);
        // TryAdd keeps the first of two products with the same id and does not throw; the later
        // one stays in all, but WithID cannot reach it.
        foreach (var p in all) _byId.TryAdd(p.id, p);
    }

    public IReadOnlyList<IAPProduct> all { get; }

    public IAPProduct? WithID(string id) => _byId.GetValueOrDefault(id);

    public void InitiatePurchase(IAPProduct product) => _service.Call("initiatePurchase", product.id);

    public void ConfirmPendingPurchase(string productId, string transactionId) => _service.Call("confirmPendingPurchase", productId, transactionId);
}
