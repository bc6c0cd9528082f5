/*
 * Checks the content server from outside: a real server runs over a temporary folder, and the
 * tests look at its HTTP answers, its options and how its process ends. xUnit builds a new
 * instance for each test case, so InitializeAsync lays out fresh files and starts a server, and
 * DisposeAsync stops it and removes the folder. Tests may therefore change, add or link files
 * without disturbing one another. The served folder is a subfolder of the temporary root, with a
 * secret file beside it that no request may bring out.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Glimmerday.ContentServer;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tests.ContentServer;

public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gd-cs-" + Guid.NewGuid().ToString("N"));
    private ContentServerFixture _server = null!;
    /// <summary>
    /// Shared by the test cases, as requests carry full addresses. Proxy use is off so that a proxy
    /// set on the machine cannot step in before the loopback server.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseProxy = false });

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "config"));
        Directory.CreateDirectory(Path.Combine(content, "bundles"));
        File.WriteAllText(Path.Combine(content, "config", "LevelMax.db"), "{\"level_max_limit\":40}");
        File.WriteAllBytes(Path.Combine(content, "bundles", "character1"), [0x50, 0x4b, 3, 4]);
        File.WriteAllBytes(Path.Combine(content, "bg.png"), [0x89, 0x50, 0x4e, 0x47]);
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "top secret");
        _server = await ContentServerFixture.StartAsync(content);
    }

    public async Task DisposeAsync()
    {
        // The server stops first: a file it still held open could make the recursive delete fail
        // on some systems.
        await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("config/LevelMax.db", "application/json")]
    [InlineData("bundles/character1", "application/octet-stream")]
    [InlineData("bg.png", "image/png")]
    public async Task Files_come_with_their_type_an_etag_and_a_date(string path, string type)
    {
        using var response = await Client.GetAsync(_server.Url(path));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType!.MediaType);
        Assert.NotNull(response.Headers.ETag);
        Assert.NotNull(response.Headers.Date);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(File.ReadAllBytes(Path.Combine(_server.ContentDir, path)), bytes);
    }

    [Fact]
    public async Task A_known_etag_gives_not_modified_and_a_missing_file_404()
    {
        using var first = await Client.GetAsync(_server.Url("config/LevelMax.db"));
        using var again = new HttpRequestMessage(HttpMethod.Get, _server.Url("config/LevelMax.db"));
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var second = await Client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);

        using var missing = await Client.GetAsync(_server.Url("config/Nope.db"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task A_file_changed_on_disk_is_served_new_with_a_new_etag_and_a_range_is_still_answered()
    {
        var file = Path.Combine(_server.ContentDir, "config", "LevelMax.db");
        using var first = await Client.GetAsync(_server.Url("config/LevelMax.db"));
        Assert.Equal("{\"level_max_limit\":40}", await first.Content.ReadAsStringAsync());
        // Answered from memory now; a new version of the file (another length, a later time) is seen at once.
        File.WriteAllText(file, "{\"level_max_limit\":45}  ");
        // Set a minute ahead, so the time differs from the first version even where the file
        // system keeps coarse times.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
        using var second = await Client.GetAsync(_server.Url("config/LevelMax.db"));
        Assert.Equal("{\"level_max_limit\":45}  ", await second.Content.ReadAsStringAsync());
        Assert.NotEqual(first.Headers.ETag, second.Headers.ETag);
        using var stale = new HttpRequestMessage(HttpMethod.Get, _server.Url("config/LevelMax.db"));
        stale.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var third = await Client.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, third.StatusCode);

        using var ranged = new HttpRequestMessage(HttpMethod.Get, _server.Url("config/LevelMax.db"));
        // Both ends of a range are included: bytes 2 to 6 skip the opening brace and quote and
        // give the five letters of "level".
        ranged.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(2, 6);
        using var part = await Client.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal("level", await part.Content.ReadAsStringAsync());
        using var head = await Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, _server.Url("config/LevelMax.db")));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(second.Headers.ETag, head.Headers.ETag);
        // 22 characters of JSON plus the two trailing spaces. A HEAD answer states the length a
        // GET would have, though no body follows.
        Assert.Equal(24, head.Content.Headers.ContentLength);
    }

    // Sent over a raw socket: an HTTP client would tidy the dots away before they reach the server.
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/config/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/config/..%2f..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    public async Task Paths_that_leave_the_content_folder_are_refused(string path)
    {
        var (status, body) = await RawGet(path);
        // Only 200 is ruled out, so the test does not depend on which refusal code a given
        // spelling gets.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain("top secret", body);
    }

    [Fact]
    public void Options_take_both_spellings_and_refuse_a_missing_value()
    {
        // An option that Parse does not know is no error: it lands in RemainingArgs, while the
        // known options and their values are taken out.
        var spaced = ContentServerOptions.Parse(["--urls", "http://127.0.0.1:9999", "--content", "/tmp/x", "--other"]);
        Assert.Equal("http://127.0.0.1:9999", spaced.Urls);
        Assert.Equal("/tmp/x", spaced.ContentRoot);
        Assert.Equal(["--other"], spaced.RemainingArgs);

        var joined = ContentServerOptions.Parse(["--urls=http://127.0.0.1:1", "--content=/tmp/y"]);
        Assert.Equal(("http://127.0.0.1:1", "/tmp/y"), (joined.Urls, joined.ContentRoot));

        Assert.StartsWith("http://127.0.0.1:", ContentServerOptions.Parse([]).Urls);
        Assert.Throws<ArgumentException>(() => ContentServerOptions.Parse(["--content"]));
    }

    /// <summary>
    /// Writes the request by hand and reads until the server closes. The body in the result is the
    /// full text of the answer, status line and headers included.
    /// </summary>
    private async Task<(int status, string body)> RawGet(string path)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, _server.BaseUri.Port);
        var stream = tcp.GetStream();
        // Without "Connection: close" the server could keep the connection open for another
        // request, and ReadToEndAsync would go on waiting.
        var request = $"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // "HTTP/1.1 404 Not Found" splits at the spaces, so the code is item 1. An empty answer
        // has no item 1 and fails the test with an exception.
        var statusLine = text.Split("\r\n")[0].Split(' ');
        return (int.Parse(statusLine[1]), text);
    }

    /// <summary>
    /// Links are judged by where they end, not refused as such: two lead outside and must give 403,
    /// the third stays within the content folder and is served like its target.
    /// </summary>
    [Fact]
    public async Task Links_that_lead_out_of_the_folder_are_refused_and_links_inside_it_served()
    {
        var content = _server.ContentDir;
        File.CreateSymbolicLink(Path.Combine(content, "leak.txt"), Path.Combine(_root, "secret.txt"));
        // In outside/secret.txt the last part is an ordinary file and only its parent folder is a
        // link, so a check of the final name alone would miss it.
        Directory.CreateSymbolicLink(Path.Combine(content, "outside"), _root);
        File.CreateSymbolicLink(Path.Combine(content, "alias.db"), Path.Combine(content, "config", "LevelMax.db"));

        foreach (var path in new[] { "leak.txt", "outside/secret.txt" })
        {
            using var refused = await Client.GetAsync(_server.Url(path));
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
            Assert.DoesNotContain("top secret", await refused.Content.ReadAsStringAsync());
        }
        using var inside = await Client.GetAsync(_server.Url("alias.db"));
        Assert.Equal(HttpStatusCode.OK, inside.StatusCode);
        Assert.Equal("{\"level_max_limit\":40}", await inside.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A file name followed by a slash or by more path is 404, not the file itself. Writing methods
    /// get 405 whether the target exists (bg.png) or not (new.db).
    /// </summary>
    [Theory]
    [InlineData("GET", "config/LevelMax.db/", HttpStatusCode.NotFound)]
    [InlineData("GET", "config/LevelMax.db/more", HttpStatusCode.NotFound)]
    [InlineData("POST", "config/LevelMax.db", HttpStatusCode.MethodNotAllowed)]
    [InlineData("PUT", "config/new.db", HttpStatusCode.MethodNotAllowed)]
    [InlineData("DELETE", "bg.png", HttpStatusCode.MethodNotAllowed)]
    [InlineData("HEAD", "bg.png", HttpStatusCode.OK)]
    public async Task Wrong_shapes_and_methods_get_their_own_answers(string method, string path, HttpStatusCode status)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), _server.Url(path));
        if (method is "POST" or "PUT") request.Content = new StringContent("{}");
        using var response = await Client.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
        if (status == HttpStatusCode.MethodNotAllowed) Assert.Equal("GET, HEAD", string.Join(", ", response.Content.Headers.Allow));
        // This counts for the DELETE case: the refused request must have left the picture in
        // place.
        Assert.True(File.Exists(Path.Combine(_server.ContentDir, "bg.png")));
    }

    /// <summary>
    /// Runs the server as a process of its own, since its exit code and its standard error can only
    /// be seen from outside.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_port_in_use_or_a_malformed_address_ends_with_one_line_and_an_exit_code(bool portTaken)
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the child process cannot bind it. The malformed address does not use it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var urls = portTaken ? $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}" : "http://127.0.0.1:notaport";
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Glimmerday.ContentServer.dll"), "--urls", urls, "--content", _server.ContentDir })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are read while the process runs; if it filled one that nobody reads, it would
        // block and not exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // A server that starts after all would keep running; the limit turns that into a
        // TimeoutException.
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        var error = (await stderr).Trim();
        Assert.Equal(portTaken ? 3 : 2, p.ExitCode);
        Assert.StartsWith(portTaken ? "content server: cannot listen" : "--urls: \"http://127.0.0.1:notaport\" is not an address", error);
        // The text was trimmed, so a single line has no newline left and splits into one part.
        Assert.Equal(portTaken ? 1 : 2, error.Split('\n').Length);   // the malformed address also gets the usage line
        Assert.DoesNotContain("   at ", await stdout + error);
    }

    // Larger files leave through the kernel from a private copy while the web server only counts their bytes: every
    // kind of answer must still come out whole and in order when they share keep-alive connections.
    [Fact]
    public async Task Large_files_arrive_whole_among_other_answers_on_shared_connections_and_a_change_is_seen()
    {
        var rng = new Random(7);
        var big = new byte[100 * 1024];
        var bigger = new byte[300 * 1024];
        rng.NextBytes(big);
        rng.NextBytes(bigger);
        var pictures = Path.Combine(_server.ContentDir, "pictures");
        Directory.CreateDirectory(pictures);
        File.WriteAllBytes(Path.Combine(pictures, "big.png"), big);
        File.WriteAllBytes(Path.Combine(pictures, "bigger.png"), bigger);
        var small = File.ReadAllBytes(Path.Combine(_server.ContentDir, "config", "LevelMax.db"));
        // At most four connections serve the 240 requests below, so they are used again for
        // answers of different kinds, and a byte too many or too few can upset the answer behind
        // it.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 4 });
        using var first = await client.GetAsync(_server.Url("pictures/big.png"));
        Assert.Equal(big, await first.Content.ReadAsByteArrayAsync());
        var etag = first.Headers.ETag!;

        // Sends one request of the kind picked by i % 6. Over 240 numbers each kind comes 40
        // times; number 7, for example, gives 1 and fetches bigger.png.
        async Task One(int i)
        {
            switch (i % 6)
            {
                case 0:
                    Assert.Equal(big, await client.GetByteArrayAsync(_server.Url("pictures/big.png")));
                    break;
                case 1:
                    Assert.Equal(bigger, await client.GetByteArrayAsync(_server.Url("pictures/bigger.png")));
                    break;
                case 2:
                    Assert.Equal(small, await client.GetByteArrayAsync(_server.Url("config/LevelMax.db")));
                    break;
                case 3:
                    using (var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, _server.Url("pictures/big.png"))))
                    {
                        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
                        Assert.Equal(big.Length, head.Content.Headers.ContentLength);
                    }
                    break;
                case 4:
                    using (var known = new HttpRequestMessage(HttpMethod.Get, _server.Url("pictures/big.png")))
                    {
                        known.Headers.IfNoneMatch.Add(etag);
                        using var answer = await client.SendAsync(known);
                        Assert.Equal(HttpStatusCode.NotModified, answer.StatusCode);
                    }
                    break;
                case 5:
                    using (var ranged = new HttpRequestMessage(HttpMethod.Get, _server.Url("pictures/bigger.png")))
                    {
                        // 1000 to 1999 with both ends included is 1000 bytes, hence the slice of
                        // length 1000 below.
                        ranged.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(1000, 1999);
                        using var part = await client.SendAsync(ranged);
                        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
                        Assert.Equal(bigger.AsSpan(1000, 1000).ToArray(), await part.Content.ReadAsByteArrayAsync());
                    }
                    break;
            }
        }
        // Starts all 240 without waiting in between; the client queues what its four connections
        // cannot take yet. A failed check in any of them comes out of this await.
        await Task.WhenAll(Enumerable.Range(0, 240).Select(One));

        // The kernel's copies exist, open and unnamed: nothing of them is left on disk however the server ends.
        if (OperatingSystem.IsLinux())
            Assert.Contains(Directory.GetFiles("/proc/self/fd").Select(f => { try { return new FileInfo(f).LinkTarget; } catch (IOException) { return null; } }),
                target => target != null && target.Contains("glimmerday-content-") && target.EndsWith("(deleted)"));

        // A client gone halfway through a large body costs the server nothing but that connection.
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync(IPAddress.Loopback, _server.BaseUri.Port);
            var stream = tcp.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes("GET /pictures/bigger.png HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
            // Takes at most 1000 bytes of an answer of more than 300,000, so most of it is unread
            // when the socket closes.
            Assert.True(await stream.ReadAsync(new byte[1000]) > 0);
            tcp.Client.Close(0);
        }

        // A new version on disk (same length, a later time) is sent new, from a new copy.
        rng.NextBytes(big);
        // The array is refilled in place, which is only possible now that the comparisons against
        // it are over.
        File.WriteAllBytes(Path.Combine(pictures, "big.png"), big);
        File.SetLastWriteTimeUtc(Path.Combine(pictures, "big.png"), DateTime.UtcNow.AddMinutes(1));
        using var changed = await client.GetAsync(_server.Url("pictures/big.png"));
        Assert.Equal(big, await changed.Content.ReadAsByteArrayAsync());
        Assert.NotEqual(etag, changed.Headers.ETag);
        // The file whose transfer was cut off above must still arrive whole.
        Assert.Equal(bigger, await client.GetByteArrayAsync(_server.Url("pictures/bigger.png")));
    }
}
