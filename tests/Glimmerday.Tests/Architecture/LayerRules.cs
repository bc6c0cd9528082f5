namespace Glimmerday.Tests.Architecture;

/// <summary>
/// One layer: folders (namespaces) at the same height. A folder may use every folder of the layers below its own;
/// folders of one layer may use each other only when the layer is <paramref name="Mutual"/>.
/// </summary>
public sealed record Layer(string Name, bool Mutual, params string[] Folders);

/// <summary>
/// The allowed directions between the folders of one assembly, top layer first. A type's folder is the namespace
/// segment after <c>prefix</c> ("Glimmerday.Match.cellObj" is in Match, a type of the prefix itself is in the
/// folder named like the prefix); namespaces kept from the design are mapped by name.
/// </summary>
public sealed class LayerRules
{
    private readonly string _prefix;
    private readonly IReadOnlyDictionary<string, string> _kept;
    private readonly Dictionary<string, int> _height = new();
    private readonly List<Layer> _layers;

    public LayerRules(string prefix, IReadOnlyDictionary<string, string> keptNamespaces, params Layer[] topDown)
    {
        _prefix = prefix;
        _kept = keptNamespaces;
        _layers = topDown.ToList();
        for (int i = 0; i < topDown.Length; i++)
            foreach (var folder in topDown[i].Folders)
                if (!_height.TryAdd(folder, topDown.Length - i))
                    throw new ArgumentException(folder + " is in two layers");
    }

    /// <summary>The folder of a type, or null for a type that is not the assembly's own (made by the compiler).</summary>
    public string? FolderOf(string typeName)
    {
        var ns = TypeReferences.NamespaceOf(typeName);
        if (_kept.TryGetValue(ns, out var kept)) return kept;
        if (ns == _prefix) return _prefix;
        if (ns.StartsWith(_prefix + ".", StringComparison.Ordinal))
        {
            var rest = ns[(_prefix.Length + 1)..];
            int dot = rest.IndexOf('.');
            return dot < 0 ? rest : rest[..dot];
        }
        return null;
    }

    public bool MayUse(string from, string to)
    {
        if (from == to) return true;
        int a = _height[from], b = _height[to];
        return a > b || (a == b && _layers[_layers.Count - a].Mutual);
    }

    /// <summary>Every use that breaks the rules, as a line naming both types and the folder that may not be used.</summary>
    public List<string> Violations(IEnumerable<TypeUse> uses)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var use in uses)
        {
            string? from = FolderOf(use.From), to = FolderOf(use.To);
            if (from == null || to == null) continue;
            if (!_height.ContainsKey(from)) { found.Add(use.From + " is in folder " + from + ", which no layer lists"); continue; }
            if (!_height.ContainsKey(to)) { found.Add(use.To + " is in folder " + to + ", which no layer lists"); continue; }
            if (MayUse(from, to)) continue;
            var layer = _layers[_layers.Count - _height[to]];
            found.Add(use.From + " uses " + use.To + ": folder " + from + " may not use folder " + to + " (layer \"" + layer.Name + "\")");
        }
        return found.ToList();
    }
}
