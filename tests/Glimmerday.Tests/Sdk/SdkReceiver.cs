/*
 * Records SDK messages as text so that tests can check them. Create puts the component on an
 * object with the given name, each callback appends its own name, a colon and the text to one
 * list, and Of reads one callback's texts back in order of arrival.
 */
using Glimmerday.Engine.Core;


namespace Glimmerday.Tests.Sdk;

/// <summary>Stands where the game's ads or purchase object stands and keeps every message the SDK sends it.</summary>
public sealed class SdkReceiver : Behaviour
{
    public readonly List<string> Messages = new();

    public static SdkReceiver Create(string objectName)
    {
        var obj = new GameObject(objectName);
        return obj.AddComponent<SdkReceiver>();
    }

    /// <summary>
    /// Only the leading name and colon are cut, so "Callback:a:b" gives "a:b". The query is lazy:
    /// enumerating it again later includes messages that came in since.
    /// </summary>
    public IEnumerable<string> Of(string method) => Messages.Where(m => m.StartsWith(method + ":", StringComparison.Ordinal)).Select(m => m[(method.Length + 1)..]);

    public void Callback(string text) => Messages.Add("Callback:" + text);
    public void GetIDCallback(string text) => Messages.Add("GetIDCallback:" + text);
    public void ImpressionCallback(string text) => Messages.Add("ImpressionCallback:" + text);
    public void ReyunAttributionCallback(string text) => Messages.Add("ReyunAttributionCallback:" + text);
    public void OnInitializedNative(string text) => Messages.Add("OnInitializedNative:" + text);
    public void OnInitializeFailedNative(string text) => Messages.Add("OnInitializeFailedNative:" + text);
    public void ProcessPurchaseNative(string text) => Messages.Add("ProcessPurchaseNative:" + text);
    public void OnPurchaseFailedNative(string text) => Messages.Add("OnPurchaseFailedNative:" + text);
    public void OnPurchaseDeferredNative(string text) => Messages.Add("OnPurchaseDeferredNative:" + text);
}
