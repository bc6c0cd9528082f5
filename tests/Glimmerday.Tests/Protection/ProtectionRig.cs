using System.Diagnostics;
using Glimmerday.Tests.Economy;
using Glimmerday.Tests.Game;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Protection;
using OrbitKit;

namespace Glimmerday.Tests.Protection;

/// <summary>
/// The game's minor-protection rules headless, talking to a real server on 127.0.0.1: a manager with a
/// configuration entry of the test's choosing, the analytics calls written down, and a look at what the panel shows.
/// </summary>
public sealed class ProtectionRig : IDisposable
{
    public GameTestHost Game { get; }
    public RecordingAnalytics Analytics { get; }
    public AntiAddictionMgr Mgr { get; }
    public bool QuitAsked { get; private set; }

    public ProtectionRig(string webTimeUrl, string holidayUrl, string identityUrl, FCMObject? fcm = null, string? attribution = "organic")
    {
        Game = new GameTestHost(new Dictionary<string, string>
        {
            ["WebTimeUrl"] = webTimeUrl,
            ["HolidayServiceUrl"] = holidayUrl,
            ["IdentityCheckUrl"] = identityUrl,
            ["IdentitySignKey"] = ProtectionServer.Key,
            ["IdentityPackageName"] = ProtectionServer.Package,
        }, registerSdk: false);
        Analytics = RecordingAnalytics.Install();
        if (attribution != null) PlayerPrefs.SetString("fcmNetWork", attribution);
        Application.QuitHandler = () => QuitAsked = true;
        Mgr = new GameObject("AntiAddictionMgr").AddComponent<AntiAddictionMgr>();
        Mgr.fcmObj = fcm ?? new FCMObject { organic = 1, nonOrganic = 1, holidaySwitch = 1, gradeLabelSwitch = 1 };
        Game.Host.Step();
    }

    public static ProtectionRig Against(ProtectionServer server, FCMObject? fcm = null, string? identityUrl = null) =>
        new(server.BaseUrl + "/", server.BaseUrl, identityUrl ?? server.BaseUrl, fcm);

    public void Step(int frames = 1) => Game.Host.Step(frames);

    /// <summary>Runs one check the way the home scene starts it, to its end.</summary>
    public void Check(string netWork = "organic")
    {
        Mgr.CheckFCM(netWork);
        Assert.True(Game.StepUntilAnswered(() => Mgr.ChecksRunning == 0), "the check did not end");
        // The panel slides in for 0.35 s.
        Step(25);
    }

    public CertifictionPanel? Panel => Mgr.certifiction != null ? Mgr.certifiction.GetComponent<CertifictionPanel>() : null;

    /// <summary>What the player sees: "none", "form", or "stop" (the notice for a minor, which only lets them quit).</summary>
    public string Seen
    {
        get
        {
            var panel = Panel;
            if (panel == null || !panel.gameObject.activeInHierarchy) return "none";
            return panel.NonAdultTip!.activeSelf ? "stop" : "form";
        }
    }

    public static void Certified(int adult) => PlayerPrefs.SetInt("Adult", adult);

    /// <summary>Types into the form through the pointer and the keyboard, presses submit, and waits for the answer.</summary>
    public void Submit(string name, string id)
    {
        Type("nameInput", name);
        Type("idInput", id);
        Assert.Equal(0, Game.Host.RunScript("click //CertifictionPanel//submitBtn\nwait 0.05"));
        Assert.True(Game.StepUntilAnswered(() => Panel == null || !Panel.Busy), "no answer from the identity check");
        Step(2);
    }

    void Type(string field, string text)
    {
        Assert.Equal(0, Game.Host.RunScript($"click //CertifictionPanel//{field}\nwait 0.05"));
        var input = Mgr.certifiction!.transform.Find("allWinParent/CertifictionWindow/" + field)!.gameObject.GetComponent<InputField>()!;
        // Select all and delete: typing replaces what was there.
        while (input.text.Length > 0) { Game.Host.KeyPress(Key.Backspace); Step(2); }
        Game.Host.TypeText(text);
        Step(3);
    }

    public List<string> Events => Analytics.Events.Select(e => e.name).ToList();

    /// <summary>Every line the game logged, to show that none holds a name or a number.</summary>
    public string AllLog
    {
        get
        {
            lock (Game.Infos) return string.Join("\n", Game.Infos.Concat(Game.Errors));
        }
    }

    public void Dispose() => Game.Dispose();
}
