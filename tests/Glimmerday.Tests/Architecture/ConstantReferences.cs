using System.Reflection;
using System.Text.RegularExpressions;

namespace Glimmerday.Tests.Architecture;

/// <summary>
/// Uses of an assembly's constants as the source writes them (<c>Type.NAME</c>). The compiler copies a constant's
/// value into the code that reads it, so the built assembly no longer names the type that holds it and
/// <see cref="TypeReferences"/> cannot see such a use; the source still does. Each use is given from the file, as a
/// type named after the file in the file's namespace.
/// </summary>
public static partial class ConstantReferences
{
    [GeneratedRegex(@"\b([A-Za-z_][A-Za-z0-9_]*)\.([A-Za-z_][A-Za-z0-9_]*)\b")]
    private static partial Regex MemberAccess();

    [GeneratedRegex(@"^\s*namespace\s+([A-Za-z0-9_.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|""(?:[^""\\\n]|\\.)*""", RegexOptions.Singleline)]
    private static partial Regex CommentsAndStrings();

    /// <param name="others">assemblies whose type names the source may also write (a name found there is ambiguous and skipped)</param>
    public static List<TypeUse> Read(Assembly assembly, string sourceDir, params Assembly[] others)
    {
        var taken = new HashSet<string>(others.SelectMany(a => a.GetTypes()).Select(t => t.Name), StringComparer.Ordinal);
        var owners = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsEnum || type.IsGenericType || type.IsNested || taken.Contains(type.Name)) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (!field.IsLiteral || field.IsPrivate) continue;
                var key = type.Name + "." + field.Name;
                if (!owners.TryGetValue(key, out var list)) owners[key] = list = new List<Type>();
                list.Add(type);
            }
        }

        var uses = new List<TypeUse>();
        foreach (var file in Directory.EnumerateFiles(sourceDir, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sourceDir, file);
            if (relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                || relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            var ns = Namespace().Match(text);
            if (!ns.Success) continue;
            var from = ns.Groups[1].Value + "." + Path.GetFileNameWithoutExtension(file);
            foreach (System.Text.RegularExpressions.Match m in MemberAccess().Matches(CommentsAndStrings().Replace(text, " ")))
            {
                // A name two types share cannot be told apart without the compiler: leave it.
                if (owners.TryGetValue(m.Value, out var types) && types.Count == 1)
                    uses.Add(new TypeUse(from, types[0].FullName!));
            }
        }
        return uses;
    }
}
