/*
 * Starts the built program through dotnet with a --settings path that does not exist, and expects
 * exit code 2 and the missing path on standard error.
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
            // Reading starts before the wait for exit, so a child that writes more than the pipe
            // holds does not block on standard error while the test waits for it to end.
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
}
