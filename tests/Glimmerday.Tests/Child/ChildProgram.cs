using Glimmerday.Tests.Economy;

namespace Glimmerday.Tests.Child;

/// <summary>
/// This assembly is also a program: `dotnet Glimmerday.Tests.dll MODE ARGS` plays one part of the game in a
/// process of its own, so a test can kill it for real (SIGKILL, no orderly close) at a moment it names, and start
/// it again on the same data folder. Without arguments it does nothing (the test host never calls it).
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return 0;
        try
        {
            return args[0] switch
            {
                PurchaseChild.BuyAndHang when args.Length == 3 => PurchaseChild.RunBuyAndHang(args[1], args[2]),
                PurchaseChild.Balances when args.Length == 2 => PurchaseChild.RunBalances(args[1]),
                DiskFullChild.Mode when args.Length == 2 => DiskFullChild.Run(args[1]),
                TaskChild.PayAndRun when args.Length == 2 => TaskChild.RunPayAndRun(args[1]),
                TaskChild.Home when args.Length == 2 => TaskChild.RunHome(args[1]),
                DailyGiftChild.ClaimAndHang when args.Length == 4 => DailyGiftChild.RunClaimAndHang(args[1], args[2], args[3]),
                DailyGiftChild.State when args.Length == 3 => DailyGiftChild.RunState(args[1], args[2]),
                _ => Usage(args[0]),
            };
        }
        catch (Exception e)
        {
            Console.WriteLine("FAILED " + e);
            return 1;
        }
    }

    private static int Usage(string mode)
    {
        Console.Error.WriteLine("unknown child mode or wrong arguments: " + mode);
        return 2;
    }

    public static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>Waits for the parent to write the line on the standard input.</summary>
    public static void WaitFor(string line)
    {
        string? read;
        while ((read = Console.ReadLine()) != null)
            if (read == line) return;
        throw new InvalidOperationException("the parent closed the input before saying " + line);
    }

    /// <summary>Says a line the parent waits for, then waits to be killed.</summary>
    public static void SayAndHang(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }
}
