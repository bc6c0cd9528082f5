using Glimmerday.ContentServer;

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
