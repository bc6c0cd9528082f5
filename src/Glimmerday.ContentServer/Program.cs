using Glimmerday.ContentServer;

if (Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS") == null)
    Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
try
{
    var app = ContentServerApp.Build(args);
    app.Run();
    return 0;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Glimmerday.ContentServer [--urls http://127.0.0.1:8765] [--content DIR] [--analytics-store sqlite[=PATH]|clickhouse=URL] [--collect-max-bytes N]");
    return 2;
}
catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or UriFormatException or NotSupportedException)
{
    // A port already taken or an address that is no address: one line that says so, not a stack trace.
    var inner = e.InnerException != null && e.Message.Length < 20 ? e.InnerException.Message : e.Message;
    Console.Error.WriteLine($"content server: cannot listen: {inner}");
    return 3;
}
