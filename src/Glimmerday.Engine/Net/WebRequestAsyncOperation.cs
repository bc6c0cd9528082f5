using Glimmerday.Engine.Async;

namespace Glimmerday.Engine.Net;

/// <summary>The operation returned by <see cref="WebRequest.SendWebRequest"/>; its progress is the download progress.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    internal void Report(float p) => SetProgress(p);

    internal void Finish() => Complete();
}
