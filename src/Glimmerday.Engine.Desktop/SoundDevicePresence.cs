namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Whether a Linux machine has anything to play sound on before the sound library is asked: asking it on a machine
/// without a card or a sound server fills the console with the ALSA library's own errors. Anything the player set up
/// for the sound library by hand (its driver choice, a configuration file of theirs) leaves the choice to it.
/// </summary>
public static class SoundDevicePresence
{
    /// <summary>Null when there may be a device (the sound library should look), else why there is none.</summary>
    public static string? Absent() => OperatingSystem.IsLinux()
        ? Absent(Environment.GetEnvironmentVariable, p => File.Exists(p) || Directory.Exists(p), ListDevices,
                 Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
        : null;

    public static string? Absent(Func<string, string?> environment, Func<string, bool> exists,
                                 Func<string, IEnumerable<string>> devices, string? home)
    {
        // The player's own choices for the sound library win.
        foreach (var name in new[] { "ALSOFT_DRIVERS", "ALSOFT_CONF", "PULSE_SERVER", "PIPEWIRE_REMOTE", "AUDIODEV" })
            if (!string.IsNullOrEmpty(environment(name))) return null;
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) && !string.IsNullOrEmpty(home)) config = Path.Combine(home, ".config");
        if (!string.IsNullOrEmpty(home) && exists(Path.Combine(home, ".alsoftrc"))) return null;
        if (!string.IsNullOrEmpty(config) && exists(Path.Combine(config, "alsoft.conf"))) return null;

        // A sound server of the session (PipeWire, PulseAudio, JACK) ...
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pipewire-0")) || exists(Path.Combine(runtime, "pulse", "native"))
                || exists(Path.Combine(runtime, "jack"))))
            return null;
        // ... or a card of the kernel's.
        if (devices("/dev/snd").Any(d => Path.GetFileName(d).StartsWith("pcm", StringComparison.Ordinal))) return null;
        return "no sound card in /dev/snd and no sound server";
    }

    private static IEnumerable<string> ListDevices(string dir)
    {
        try { return Directory.Exists(dir) ? Directory.GetFiles(dir) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }
}
