/*
 * Checks how settings files reach the game, once through the real command line and once through
 * the settings helper the window tests use. The first test starts the executable and looks at its
 * exit code and error output; the second starts no game and only parses the JSON files the helper
 * returns. Each works in its own temporary folder, removed even when an assertion fails.
 */
using System.Diagnostics;

namespace Glimmerday.EndToEnd.Tests;

public sealed class SettingsOptionTests
{
    [Fact]
    public async Task A_settings_file_named_on_the_command_line_that_is_missing_stops_the_start_with_a_message()
    {
        var work = Path.Combine(Path.GetTempPath(), "gd-settings-option-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var missing = Path.Combine(work, "no-such-settings.json");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { DesktopRun.ExecutablePath, "--data-dir", Path.Combine(work, "data"), "--settings", missing }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reading starts before the wait, so a child that writes much to this pipe cannot fill
            // it and hang.
            var error = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(2, p.ExitCode);
            Assert.Contains("settings file not found: " + missing, await error);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Fact]
    public void A_window_test_run_reaches_no_content_server_unless_it_names_its_own()
    {
        var work = Path.Combine(Path.GetTempPath(), "gd-offline-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var own = Path.Combine(work, "own.json");
            File.WriteAllText(own, "{\"LevelMapUrl\": \"file:///maps/\", \"AdFillRate\": \"0\"}");
            // Both files are produced before the loop body first runs, so the second call must not
            // overwrite the first one's file.
            foreach (var (file, ownValues) in new[] { (DesktopRun.OfflineSettings(work), false), (DesktopRun.OfflineSettings(work, own), true) })
            {
                var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
                // Every address of the default server, however it is written, is moved off it.
                Assert.DoesNotContain(values, kv => kv.Value.Contains(":8765", StringComparison.Ordinal));
                Assert.Equal("http://127.0.0.1:9/", values["ContentServerUrl"]);
                // A value from the named file wins over the moved address; ContentServerUrl, which
                // that file omits, stays moved in both cases.
                Assert.Equal(ownValues ? "file:///maps/" : "http://127.0.0.1:9/maps/", values["LevelMapUrl"]);
                Assert.Equal(ownValues ? "0" : "1.0", values["AdFillRate"]);
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
