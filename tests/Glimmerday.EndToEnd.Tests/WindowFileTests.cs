using Glimmerday.Engine.Desktop;

namespace Glimmerday.EndToEnd.Tests;

/// <summary>The kept window place is a few bytes; a file of any other size is refused without being read.</summary>
public sealed class WindowFileTests
{
    [Fact]
    public void A_200_MB_window_file_is_refused_unread_and_a_small_one_still_reads()
    {
        var data = Path.Combine(Path.GetTempPath(), "gd-window-file-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var path = Path.Combine(data, WindowPlacement.FileName);
            // Sparse: 200 MB that take no disk, opening as a JSON string that never ends.
            using (var file = new FileStream(path, FileMode.Create))
            {
                file.Write("{\"X\":1,\"Y\":2,\"Width\":300,\"Height\":400,\"FullScreen\":false,\"pad\":\""u8);
                file.SetLength(200L << 20);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(WindowPlacement.Load(data));
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1L << 20);

            new WindowPlacement(1, 2, 300, 400, false).Save(data);
            Assert.Equal(new WindowPlacement(1, 2, 300, 400, false), WindowPlacement.Load(data));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
