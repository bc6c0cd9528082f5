/*
 * Turns a built assembly into a set of from-to pairs of its own types, without loading it for
 * execution. Read opens the file and hands each type definition to a Walker, which sets the
 * current source type and then sends base types, signatures, attributes and method body tokens
 * through the Add overloads. The Walker is also its own signature decoder: a decoded type is the
 * list of local definitions it mentions, and Add turns that list into pairs. Visiting a type must
 * set the source name before anything is added, since each pair takes it from that shared field.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Reflection;

namespace Glimmerday.Tests.Architecture;

/// <summary>One use of a type by another inside the same assembly, by full name (nested types by their outermost type).</summary>
public readonly record struct TypeUse(string From, string To);

/// <summary>
/// Reads a built assembly's metadata and lists which of its own types each of its types uses: base types and
/// interfaces, fields, method and property signatures, locals, attributes, generic arguments and constraints, and
/// every type, method and field token in the method bodies. Types of other assemblies are left out.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// The pairs hold plain strings, not metadata handles, so the result stays usable after the
    /// reader and the stream are disposed on return.
    /// </summary>
    public static IReadOnlyCollection<TypeUse> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var walker = new Walker(md, pe);
        foreach (var handle in md.TypeDefinitions) walker.Visit(handle);
        return walker.Uses;
    }

    /// <summary>The namespace of a full type name ("Glimmerday.Match.cellObj" gives "Glimmerday.Match").</summary>
    public static string NamespaceOf(string fullName)
    {
        int dot = fullName.LastIndexOf('.');
        // A name without a dot, such as "<PrivateImplementationDetails>", gives an empty string.
        return dot < 0 ? "" : fullName[..dot];
    }

    private sealed class Walker : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        /// <summary>
        /// Operand kinds by opcode value, collected by reflection from the static fields of
        /// OpCodes. The kind tells how many bytes to skip after an opcode. Keys are signed shorts,
        /// so two-byte opcodes have negative keys.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(op => op.Value, op => op.OperandType);

        private readonly MetadataReader _md;
        private readonly PEReader _pe;
        private readonly HashSet<TypeUse> _uses = new();
        /// <summary>
        /// Outermost name of the type being visited. Both the pairs and the self-use check read it,
        /// so it has to be current before any Add.
        /// </summary>
        private string _from = "";

        public Walker(MetadataReader md, PEReader pe)
        {
            _md = md;
            _pe = pe;
        }

        public IReadOnlyCollection<TypeUse> Uses => _uses;

        public void Visit(TypeDefinitionHandle handle)
        {
            var type = _md.GetTypeDefinition(handle);
            _from = OuterName(handle);
            // "<Module>" is the metadata's holder for global members, not a type written in a
            // folder.
            if (_from == "<Module>") return;
            // Interfaces have no base type; the nil handle is dropped inside Add.
            Add(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) Add(_md.GetInterfaceImplementation(i).Interface);
            Attributes(type.GetCustomAttributes());
            GenericParameters(type.GetGenericParameters());
            foreach (var f in type.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                Add(field.DecodeSignature(this, null));
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = _md.GetPropertyDefinition(p);
                var sig = property.DecodeSignature(this, null);
                Add(sig.ReturnType);
                foreach (var t in sig.ParameterTypes) Add(t);
                Attributes(property.GetCustomAttributes());
            }
            foreach (var e in type.GetEvents())
            {
                var ev = _md.GetEventDefinition(e);
                Add(ev.Type);
                Attributes(ev.GetCustomAttributes());
            }
            foreach (var m in type.GetMethods()) Method(_md.GetMethodDefinition(m));
        }

        private void Method(MethodDefinition method)
        {
            var sig = method.DecodeSignature(this, null);
            Add(sig.ReturnType);
            foreach (var t in sig.ParameterTypes) Add(t);
            Attributes(method.GetCustomAttributes());
            foreach (var p in method.GetParameters()) Attributes(_md.GetParameter(p).GetCustomAttributes());
            GenericParameters(method.GetGenericParameters());
            // Abstract and extern methods have no IL body, so there is nothing more to read once
            // the signature is done.
            if (method.RelativeVirtualAddress == 0) return;
            var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
            // Locals are declared in a signature of their own, so a type may appear here without
            // being named by a token in the instructions.
            if (!body.LocalSignature.IsNil)
                foreach (var t in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null)) Add(t);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE starts a two-byte opcode. For ceq the bytes FE 01 become 0xFE01, which is
                // -511 as a short and matches the table's key.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                // Without the operand's length the next opcode cannot be located, and later bytes
                // would be taken for tokens, so the walk stops here. The offset given is that of
                // the opcode's last byte.
                if (!Operands.TryGetValue(code, out var operand)) throw new BadImageFormatException($"unknown IL opcode 0x{code:X} in {_md.GetString(method.Name)} of {_from} at {il.Offset - 1}");
                switch (operand)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: il.ReadByte(); break;
                    case OperandType.InlineVar: il.ReadInt16(); break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: il.ReadInt64(); break;
                    case OperandType.InlineSwitch:
                        int targets = il.ReadInt32();
                        // The operand is a count followed by that many 4-byte targets. With 4
                        // targets, 4 bytes are read for the count and 16 are skipped here.
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineMethod:
                    case OperandType.InlineField:
                    case OperandType.InlineType:
                    // These operands are 4-byte metadata tokens, the only ones followed to a type.
                    // InlineTok is the operand of ldtoken, which typeof compiles to.
                    case OperandType.InlineTok: Add(MetadataTokens.EntityHandle(il.ReadInt32())); break;
                    default: il.ReadInt32(); break; // branch targets, 32-bit numbers, strings, signatures
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            // An attribute is recorded through its constructor: a local one is a method definition
            // whose declaring type is added, while one from another assembly is a member
            // reference.
            foreach (var a in attributes) Add(_md.GetCustomAttribute(a).Constructor);
        }

        private void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var g in parameters)
                foreach (var c in _md.GetGenericParameter(g).GetConstraints())
                    Add(_md.GetGenericParameterConstraint(c).Type);
        }

        private void Add(ImmutableArray<TypeDefinitionHandle> types)
        {
            foreach (var t in types)
            {
                var to = OuterName(t);
                // Nested types share the name of their outermost type, so uses between a class and
                // its own closures or iterators compare equal and are dropped. The set removes
                // repeats.
                if (to != _from) _uses.Add(new TypeUse(_from, to));
            }
        }

        /// <summary>
        /// Resolves a token to local type definitions. Kinds without a case add nothing; a type
        /// reference is one of them, which keeps other assemblies' types out.
        /// </summary>
        private void Add(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: Add(ImmutableArray.Create((TypeDefinitionHandle)handle)); break;
                case HandleKind.TypeSpecification:
                    Add(_md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null));
                    break;
                case HandleKind.MethodDefinition:
                    Add(ImmutableArray.Create(_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()));
                    break;
                case HandleKind.FieldDefinition:
                    Add(ImmutableArray.Create(_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()));
                    break;
                case HandleKind.MethodSpecification:
                    var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // Holder.Make<object>() arrives here: the generic method itself leads to
                    // Holder, and the type arguments are then decoded separately.
                    Add(spec.Method);
                    foreach (var t in spec.DecodeSignature(this, null)) Add(t);
                    break;
                case HandleKind.MemberReference:
                    var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be a constructed generic type, so calling a method on
                    // List<Kind> adds Kind although List belongs to another assembly.
                    Add(member.Parent);
                    // Field and method signatures have different layouts, so the kind must be
                    // checked before choosing a decoder.
                    if (member.GetKind() == MemberReferenceKind.Field) Add(member.DecodeFieldSignature(this, null));
                    else
                    {
                        var sig = member.DecodeMethodSignature(this, null);
                        Add(sig.ReturnType);
                        foreach (var t in sig.ParameterTypes) Add(t);
                    }
                    break;
            }
        }

        private string OuterName(TypeDefinitionHandle handle)
        {
            // A nested type's own namespace is empty in metadata, so the walk climbs to the
            // outermost type before reading namespace and name. A closure class inside Uses
            // therefore comes out as Uses.
            var type = _md.GetTypeDefinition(handle);
            while (type.IsNested) type = _md.GetTypeDefinition(type.GetDeclaringType());
            var ns = _md.GetString(type.Namespace);
            var name = _md.GetString(type.Name);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        // The signature provider: a type is the list of this assembly's type definitions it mentions.
        private static readonly ImmutableArray<TypeDefinitionHandle> None = ImmutableArray<TypeDefinitionHandle>.Empty;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> e, ArrayShape s) => e;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> e) => e;
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> s) =>
            s.ParameterTypes.Aggregate(s.ReturnType, (a, b) => a.AddRange(b));
        /// <summary>
        /// Joins the generic type's list with those of its arguments: List&lt;Kind&gt; is an empty
        /// list plus Kind, giving just Kind.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> g, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> args) =>
            args.Aggregate(g, (a, b) => a.AddRange(b));
        /// <summary>
        /// A type parameter names no definite type; its constraints are recorded by
        /// GenericParameters.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? c, int i) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? c, int i) => None;
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> m, ImmutableArray<TypeDefinitionHandle> u, bool r) => u;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> e) => e;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> e) => e;
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode t) => None;
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> e) => e;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle h, byte k) => ImmutableArray.Create(h);
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader r, TypeReferenceHandle h, byte k) => None;
        /// <summary>
        /// Decoding again with the same provider unfolds nested constructed types down to their
        /// definitions.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader r, object? c, TypeSpecificationHandle h, byte k) =>
            r.GetTypeSpecification(h).DecodeSignature(this, c);
    }
}
