// Two small namespaces for the reader's own test: High uses Low in every way the compiler can hide a use.

namespace Glimmerday.Tests.Architecture.Fixture.Low
{
    /// <summary>
    /// Value is an instance field, so reading it in Uses also leaves a field token that leads to
    /// Plain, besides the constructor call.
    /// </summary>
    public class Plain { public int Value = 1; }

    [AttributeUsage(AttributeTargets.Method)]
    public sealed class Marker : Attribute;

    public static class Counter { public static int Count; }

    public enum Kind { One }

    public static class Holder { public static T Make<T>() where T : new() => new(); }

    public static class Switched { public static int Hit; }
}

namespace Glimmerday.Tests.Architecture.Fixture.High
{
    using Glimmerday.Tests.Architecture.Fixture.Low;

    public class Uses
    {
        /// <summary>
        /// Because the lambda captures k, its body lands in a nested closure class; the reader
        /// finds the use there and credits it to Uses, the outermost type.
        /// </summary>
        public Func<int> Lambda(int k) => () => new Plain().Value + k;

        [Marker]
        public void Attributed() { }

        public IEnumerable<int> Iterate()
        {
            yield return Counter.Count;
        }

        public Type Generic() => typeof(List<Kind>);

        public object Made() => Holder.Make<object>();

        /// <summary>
        /// The switch puts a variable-length jump table ahead of the read of Switched.Hit, so a
        /// reader that skips the table wrongly loses its place before that use.
        /// </summary>
        public int AfterSwitch(int n)
        {
            switch (n)
            {
                case 0: n += 3; break;
                case 1: n += 5; break;
                case 2: n += 7; break;
                case 3: n += 11; break;
            }
            return n + Switched.Hit;
        }
    }
}
