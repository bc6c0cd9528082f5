/*
 * Tests the bridge that lets engine code reach registered objects and classes by string name, and
 * the messages that travel the other way to game objects. Sdk and Tools are the registered
 * targets, and the nested Listener records what arrives. The registry is static, so Dispose
 * removes both names before it ends the engine. Failed calls and messages are checked through the
 * scope's captured log.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests.Services;

public sealed class NativeBridgeTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose()
    {
        // Both names are removed after each test, whichever it registered, so Unregister has to
        // accept a name that is not there.
        NativeRegistry.Unregister("com.test.Sdk");
        NativeRegistry.Unregister("com.test.Tools");
        _engine.Dispose();
    }

    public sealed class Sdk
    {
        public Sdk instance => this;
        public readonly List<string> Calls = new();
        public string version = "2.1";
        public bool Init(string appId, bool debug, int level, long stamp, double ratio)
        {
            Calls.Add($"{appId}|{debug}|{level}|{stamp}|{ratio}");
            return true;
        }
        public int Add(int a, int b) => a + b;
        public long Wide(long x) => x * 2;
        /// <summary>
        /// A handle passed as an argument must arrive as the object behind it, which the reference
        /// comparison proves.
        /// </summary>
        public string Echo(Sdk other) => ReferenceEquals(other, this) ? "same" : "other";
        public int Boom() => throw new InvalidOperationException("kaput");
    }

    public static class Tools
    {
        public static int Counter;
        public static string Hello(string who) => "hi " + who;
        public static bool IsPad() => false;
    }

    [Fact]
    public void A_class_object_answers_static_calls_and_hands_out_object_handles()
    {
        var sdk = new Sdk();
        // The factory returns the test's own instance, so calls made through the bridge can be
        // read back from sdk.Calls.
        NativeRegistry.Register("com.test.Sdk", () => sdk);
        var cls = NativeClass.Open("com.test.Sdk")!;
        Assert.Same(cls, NativeClass.Open("com.test.Sdk"));

        var inst = cls.GetStatic<NativeObject>("instance")!;
        // 1234567890123 is beyond the int range, so it has to travel as a long without being cut.
        Assert.True(inst.Call<bool>("Init", "app-1", true, 3, 1234567890123L, 0.5));
        Assert.Equal("app-1|True|3|1234567890123|0.5", sdk.Calls.Single());
        Assert.Equal(5, inst.Call<int>("Add", 2, 3));
        Assert.Equal(8L, inst.Call<long>("Wide", 4)); // an int argument widens to a long parameter
        Assert.Equal("same", inst.Call<string>("Echo", inst));
        // The version is an instance field of Sdk, yet it is read through the class: for a class
        // registered with a factory, static access goes to the object.
        Assert.Equal("2.1", cls.GetStatic<string>("version"));
        Assert.Empty(_engine.Log.Errors);
    }

    [Fact]
    public void Static_classes_register_by_type()
    {
        NativeRegistry.Register("com.test.Tools", typeof(Tools));
        var cls = NativeClass.Open("com.test.Tools")!;
        Assert.Equal("hi you", cls.CallStatic<string>("Hello", "you"));
        Assert.False(cls.CallStatic<bool>("IsPad"));
        // Writing and then reading the field shows that both go to the real static member.
        cls.SetStatic("Counter", 7);
        Assert.Equal(7, cls.GetStatic<int>("Counter"));
    }

    [Fact]
    public void Missing_classes_are_null_and_bad_calls_give_defaults_with_a_log_line()
    {
        Assert.Null(NativeClass.Open("com.test.Nothing"));
        NativeRegistry.Register("com.test.Sdk", () => new Sdk());
        var inst = NativeClass.Open("com.test.Sdk")!.GetStatic<NativeObject>("instance")!;

        Assert.Equal(0, inst.Call<int>("NoSuchMethod"));
        Assert.Equal(0, inst.Call<int>("Add", 1)); // wrong arity
        Assert.Equal(0, inst.Call<int>("Add", "1", "2")); // text is never turned into a number
        // The exception thrown inside the target does not reach the caller, who gets 0; its
        // message goes to the log, as checked below.
        Assert.Equal(0, inst.Call<int>("Boom"));
        Assert.Null(inst.Get<string>("nothing"));
        Assert.True(_engine.Log.HasError("kaput"));
        Assert.True(_engine.Log.HasError("no such method"));
    }

    public sealed class Listener : Behaviour
    {
        /// <summary>
        /// Thread id and step are recorded with the text, so a test can prove where and when a
        /// message was delivered.
        /// </summary>
        public readonly List<(string Text, int Thread, int Step)> Got = new();
        public void OnAdClosed(string text) => Got.Add((text, Environment.CurrentManagedThreadId, EngineContext.Current.CurrentStep));
        public void Fails(string text) => throw new InvalidOperationException("listener broke");
    }

    [Fact]
    public void Messages_from_another_thread_arrive_on_the_main_thread_at_step_six()
    {
        var go = new GameObject("SDKManager");
        var listener = go.AddComponent<Listener>();
        _engine.Step();
        int main = Environment.CurrentManagedThreadId;

        var sender = new Thread(() => NativeMessages.Send("SDKManager", "OnAdClosed", "{\"placement\":\"revive\"}"));
        sender.Start();
        sender.Join();
        // Join guarantees that the send has finished, so an empty list means the message is
        // waiting for the next frame.
        Assert.Empty(listener.Got);
        _engine.Step();
        Assert.Equal([("{\"placement\":\"revive\"}", main, 6)], listener.Got);
    }

    [Fact]
    public void Messages_to_a_missing_object_or_method_are_logged()
    {
        new GameObject("SDKManager").AddComponent<Listener>();
        _engine.Step();
        // All three sends fail for different reasons and are handled by one frame; finding all
        // three log lines shows that one failure does not stop the messages after it.
        NativeMessages.Send("Nobody", "OnAdClosed", "x");
        NativeMessages.Send("SDKManager", "OnNothing", "x");
        NativeMessages.Send("SDKManager", "Fails", "x");
        _engine.Step();
        Assert.True(_engine.Log.HasError("no active object named Nobody"));
        Assert.True(_engine.Log.HasError("no public OnNothing(string)"));
        Assert.True(_engine.Log.HasError("listener broke"));
    }
}
