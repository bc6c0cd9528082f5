using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;


namespace Glimmerday.Core;

/// <summary>
/// The energy clock: counts play time towards the next energy point, keeps the unlimited-energy end time and
/// credits the time the game was closed. Its state is written and flushed every frame so a killed game
/// loses at most one frame of counting; the per-frame flush is done by the store's own thread.
/// </summary>
public class TimerSystem : Behaviour
{
    public const int MaxStrength = 5;
    public static string StrengthKey => SaveKeys.Strength.Name;

    public static TimerSystem? Instance;

    public Action? TimerAct;
    public float curTimer;
    public float maxTime = 1800f;
    public bool unlimitedType;

    // "timeOut" is rewritten every frame but only changes once a second: the text of each new second is formatted
    // into a kept buffer and stored as bytes, so the clock allocates nothing, not even once a second.
    private long _savedSecond = long.MinValue;
    private readonly byte[] _timeText = new byte[32];

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this)) return;
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref Instance, this);
    }

    public void InitTimer()
    {
        TimerAct += AddOneStrength;
        DealWithTime();
    }

    private void AddOneStrength() => AddStrength(1);

    protected override void Update()
    {
        // A copy waiting for its destruction must not overwrite the clock the real service keeps.
        if (Instance != this) return;
        if (IsStrengthFull()) curTimer = 0f;
        else Run();
        SaveNow();
        // Rewriting an unchanged value changes nothing on disk but costs a database write every frame.
        if (!SaveKeys.CurrentTime.TryGet(out var stored) || stored != curTimer)
            SaveKeys.CurrentTime.SetSoon(curTimer);
        // Flushed by the store's own thread: the frame does not wait for the disk, and a killed game still loses
        // no more than the frame it died in.
        PlayerPrefs.SaveSoon();
    }

    public void Run()
    {
        curTimer += Time.deltaTime;
        if (curTimer > maxTime)
        {
            curTimer = 0f;
            if (TimerAct == null) Debug.LogError("TimerAct add Event failed!");
            else TimerAct();
        }
        if (UnlimitedTime > 0f)
        {
            unlimitedType = true;
            AddStrength(MaxStrength);
        }
        else
        {
            unlimitedType = false;
        }
    }

    private void DealWithTime()
    {
        curTimer += SaveKeys.CurrentTime.Get();
        var elapsed = SaveKeys.TimeOut.Exists ? currentTime - lastTimeOut : TimeSpan.Zero;
        if (!IsStrengthFull() && elapsed.TotalSeconds > 0) curTimer += (float)elapsed.TotalSeconds;
        float wholeSeconds = (int)elapsed.TotalSeconds;
        AddStrength((int)(wholeSeconds / maxTime));
    }

    public float UnlimitedTime
    {
        // A period that ended long ago leaves its end in the past; callers add to what they read
        // (read, add, write), so a negative remainder would swallow the minutes being added.
        get => Math.Max(0f, (float)(GetTime(StaticTimeKey.unlimitedTimeKey) - currentTime).TotalSeconds);
        // The end is kept to the second; rounding it up means a granted period never shows a second short.
        set => SaveTime(StaticTimeKey.unlimitedTimeKey, CeilToSecond(currentTime.AddSeconds(value)));
    }

    public float GetUnlimitedTime() => UnlimitedTime;

    public string GetUnlimitedTime(float seconds) => FormatMinutes(seconds);

    public string GetLastTime(float seconds) => FormatMinutes(seconds);

    public float GetRemainTime() => maxTime - curTimer;

    public void Reset() => curTimer = 0f;

    public static DateTime currentTime => Clock.Now;

    public static DateTime lastTimeOut => GetTime(StaticTimeKey.outTimeKey);

    public static void SaveTime(string key, DateTime time)
    {
        PlayerPrefs.SetString(key, PlayerSaving.FormatTime(time));
        PlayerPrefs.Save();
    }

    /// <summary>The stored date-time; a missing or unreadable text counts as now, to the second.</summary>
    public static DateTime GetTime(string key)
    {
        var text = PlayerPrefs.GetString(key, "");
        // The clock reads the unlimited period's end every frame: the store hands back the same string until the
        // value is written again, so the text read last is not parsed again.
        var last = _lastParsed;
        if (last != null && ReferenceEquals(last.Text, text)) return last.Value;
        if (text.Length > 0 && PlayerSaving.TryParseTime(text, out var parsed))
        {
            _lastParsed = new ParsedTime(text, parsed);
            return parsed;
        }
        if (text.Length > 0) Debug.LogError($"TimerSystem: \"{key}\" holds \"{text}\", not a date-time; now is used");
        var now = Clock.Now;
        return new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, now.Kind);
    }

    private sealed record ParsedTime(string Text, DateTime Value);
    private static ParsedTime? _lastParsed;

    private static DateTime CeilToSecond(DateTime t)
    {
        long rest = t.Ticks % TimeSpan.TicksPerSecond;
        return rest == 0 ? t : t.AddTicks(TimeSpan.TicksPerSecond - rest);
    }

    private void SaveNow()
    {
        var now = currentTime;
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        // The store holds what the clock wrote last; a change of second (or a first frame) writes the new one.
        if (second != _savedSecond || !SaveKeys.TimeOut.Exists)
        {
            _savedSecond = second;
            if (now.TryFormat(_timeText, out int length, PlayerSaving.TimeFormat, PlayerSaving.TimeCulture))
                SaveKeys.TimeOut.SetUtf8(_timeText.AsSpan(0, length));
            else SaveKeys.TimeOut.Set(PlayerSaving.FormatTime(now));
        }
        PlayerPrefs.SaveSoon();
    }

    /// <summary>Minutes and seconds of the remaining time within the hour: 59 → 00:59, 754 → 12:34, 3725 → 02:05.</summary>
    public static string FormatMinutes(float seconds)
    {
        // A period already over (the catch-up can leave the count past its end until the next step) shows
        // 00:00 rather than a minus sign inside the seconds.
        if (!(seconds > 0f)) seconds = 0f;
        int s = (int)Math.Min((double)seconds, int.MaxValue) % 3600;
        int m = s / 60;
        int r = s % 60;
        return (s < 600 ? "0" : "") + m + ":" + (r <= 9 ? "0" : "") + r;
    }

    // The energy rules live with the energy store; the clock needs only these three of them, over the same key.
    public static bool IsStrengthFull() => SaveKeys.Strength.Get() > 4;

    public static void AddStrength(int points)
    {
        if (points < 0) return;
        var now = SaveKeys.Strength.Get();
        SaveKeys.Strength.Set(Math.Min(MaxStrength, now + points));
        PlayerPrefs.Save();
    }
}
