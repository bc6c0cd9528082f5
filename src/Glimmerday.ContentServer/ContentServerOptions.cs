namespace Glimmerday.ContentServer;

/// <summary>The server's own command line: <c>--urls</c> and <c>--content</c>; anything else goes to the host.</summary>
public sealed class ContentServerOptions
{
    public string Urls { get; private set; } = ContentServerApp.DefaultUrls;
    public string ContentRoot { get; private set; } = "";
    public string[] RemainingArgs { get; private set; } = [];

    /// <summary>Whether every address the server listens on is this machine's own 127.0.0.1 (or ::1, localhost):
    /// only then can nobody else reach it.</summary>
    public bool LocalOnly => Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .All(u => Uri.TryCreate(u, UriKind.Absolute, out var uri) && uri.Host is "127.0.0.1" or "[::1]" or "localhost");

    public static ContentServerOptions Parse(string[] args)
    {
        var options = new ContentServerOptions();
        var rest = new List<string>();
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? value = null;
            var name = arg;
            // Only the first "=" splits, so "--content=a=b" gives the value "a=b".
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            if (name is "--urls" or "--content")
            {
                if (value == null)
                {
                    if (i + 1 >= args.Length) throw new ArgumentException($"{name} needs a value");
                    // Takes the next argument whatever it looks like and skips it in the loop.
                    // When an option is repeated, the last value wins.
                    value = args[++i];
                }
                if (name == "--urls") options.Urls = value;
                else content = value;
                continue;
            }
            rest.Add(arg);
        }
        foreach (var url in options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Checked here so a typo gets one clear line instead of a failure deep inside the web host.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.AbsolutePath != "/")
                throw new ArgumentException($"--urls: \"{url}\" is not an address like http://127.0.0.1:8765");
        }
        options.ContentRoot = Path.GetFullPath(content ?? FindDefaultContentRoot());
        options.RemainingArgs = rest.ToArray();
        return options;
    }

    /// <summary>The repository's content/ folder, found from the working folder or from where the server was built.</summary>
    public static string FindDefaultContentRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                // The solution file must sit beside the folder, so an unrelated "content" folder
                // on the way up is passed over.
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Glimmerday.sln")))
                    return candidate;
            }
        }
        // This folder may not exist; the server then still starts, logs an error and serves no
        // files.
        return Path.Combine(Directory.GetCurrentDirectory(), "content");
    }
}
