using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;


// usage: Glimmerday.Engine.Tests.Child prefs-flush-then-hang DATA_DIR
// Writes and flushes some prefs, writes more without flushing, says READY and waits to be killed.
if (args.Length != 2 || args[0] != "prefs-flush-then-hang")
{
    Console.Error.WriteLine("usage: prefs-flush-then-hang DATA_DIR");
    return 2;
}
Log.Open(Path.Combine(args[1], "child-log.txt")).WriteToConsole = false;
var store = PrefsStore.Open(args[1]);
store.SetInt("level", 7);
store.SetFloat("volume", 0.75f);
store.SetString("name", "Glimmer");
store.Save();
store.SetInt("level", 8);
store.SetInt("unflushed", 1);
Console.WriteLine("READY");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
