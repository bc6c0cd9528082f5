using System.Net;
using System.Net.Sockets;
using System.Text;
using static Glimmerday.Tests.Collector.CollectorTests;

namespace Glimmerday.Tests.Collector;

/// <summary>The collector on an address beyond 127.0.0.1 (here 127.0.0.2): the page wants the maintainer token and
/// each client has its share of batches a minute. Clients connect from addresses of their own (127.0.0.3, .4).</summary>
public class CollectorGuardTests
{
    const string Token = "maintainer-token-of-this-test";

    /// <summary>
    /// Redirects are not followed, so a test sees the 302 itself instead of the page behind it.
    /// Cookies are kept only when the caller passes a jar; without one, each request must prove
    /// itself by its headers.
    /// </summary>
    static HttpClient From(string source, CookieContainer? cookies = null) => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = cookies != null,
        CookieContainer = cookies ?? new CookieContainer(),
        ConnectCallback = async (context, stop) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            // Binding must come before connecting, or the system would pick the source address
            // itself. Port 0 takes any free port, so several connections from one address don't
            // collide.
            socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
            await socket.ConnectAsync(context.DnsEndPoint, stop);
            // The stream owns the socket, so closing the connection also closes the socket.
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Event ids must differ between calls that are to be counted, because the store keeps a
    /// repeated id once.
    /// </summary>
    static async Task<int> Collect(HttpClient client, CollectorHost host, string id)
    {
        using var response = await client.PostAsync(host.CollectUrl, new StringContent(Batch(Event(id, "level_start", 1)), Encoding.UTF8, "application/json"));
        return (int)response.StatusCode;
    }

    static FormUrlEncodedContent Form(string token) => new([new("token", token)]);

    [Fact]
    public async Task Beyond_127_0_0_1_the_page_asks_for_the_maintainer_token_and_each_client_has_its_share_of_batches()
    {
        await using var host = await CollectorHost.StartOnAsync("127.0.0.2", "sqlite", 0, "--AnalyticsPageToken=" + Token, "--CollectPerMinute=3");
        var cookies = new CookieContainer();
        using var browser = From("127.0.0.3", cookies);

        using (var ask = await browser.GetAsync(host.BaseUrl + "/analytics"))
        {
            Assert.Equal(401, (int)ask.StatusCode);
            var form = await ask.Content.ReadAsStringAsync();
            Assert.Contains("type=\"password\" name=\"token\"", form);
            Assert.DoesNotContain("Level funnel", form);
        }
        // A wrong token gets the same 401 as no token, but with a message that says why.
        using (var wrong = await browser.PostAsync(host.BaseUrl + "/analytics", Form("guess")))
        {
            Assert.Equal(401, (int)wrong.StatusCode);
            Assert.Contains("not the maintainer token", await wrong.Content.ReadAsStringAsync());
        }
        // The jar takes the cookie from this answer, and the GET that follows sends nothing else
        // to identify itself. The cookie must not carry the token in readable form.
        using (var right = await browser.PostAsync(host.BaseUrl + "/analytics", Form(Token)))
        {
            Assert.Equal(302, (int)right.StatusCode);
            Assert.DoesNotContain(Token, string.Join(";", right.Headers.GetValues("Set-Cookie")));
        }
        using (var page = await browser.GetAsync(host.BaseUrl + "/analytics"))
        {
            Assert.Equal(200, (int)page.StatusCode);
            Assert.Contains("Level funnel", await page.Content.ReadAsStringAsync());
        }
        // This client has no cookie jar and another address, so the bearer header alone must open
        // the page.
        using (var script = From("127.0.0.4"))
        using (var bearer = new HttpRequestMessage(HttpMethod.Get, host.BaseUrl + "/analytics"))
        {
            bearer.Headers.Authorization = new("Bearer", Token);
            Assert.Equal(200, (int)(await script.SendAsync(bearer)).StatusCode);
        }

        // Three batches a minute from one client; another client has its own share.
        using var game = From("127.0.0.5");
        // The elements are awaited one after another, so the batches arrive in order: with a limit
        // of 3, a1 to a3 are taken and a4 is the one answered 429.
        int[] answers = [await Collect(game, host, "a1"), await Collect(game, host, "a2"), await Collect(game, host, "a3"), await Collect(game, host, "a4")];
        Assert.Equal([200, 200, 200, 429], answers);
        using var other = From("127.0.0.6");
        Assert.Equal(200, await Collect(other, host, "b1"));
        // Three batches from the first client and one from the second make 4 events; the refused
        // a4 must not have been stored.
        Assert.Equal(4, (await Report(host)).TotalEvents);
    }

    [Fact]
    public async Task Beyond_127_0_0_1_without_a_token_the_page_is_closed_and_on_127_0_0_1_alone_both_are_open()
    {
        await using (var closed = await CollectorHost.StartOnAsync("127.0.0.2", "sqlite", 0))
        using (var client = From("127.0.0.3"))
        using (var page = await client.GetAsync(closed.BaseUrl + "/analytics"))
            Assert.Equal(503, (int)page.StatusCode);

        await using var local = await CollectorHost.StartAsync("sqlite", 0, "--AnalyticsPageToken=" + Token, "--CollectPerMinute=2");
        using var game = From("127.0.0.1");
        for (int i = 0; i < 4; i++) Assert.Equal(200, await Collect(game, local, "l" + i));
        Assert.Contains("Level funnel", await local.Page());
    }
}
