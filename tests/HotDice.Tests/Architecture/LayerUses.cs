/*
 * Walks the metadata tables and method bodies of one compiled assembly and returns the distinct
 * pairs of types where one uses the other. Read takes each type definition in turn and credits it
 * to its outermost type. UsedBy then feeds every handle and signature of that definition to one
 * Collector, which appends the names it meets to its Into list. Read filters those names by root
 * and turns them into uses. Into is the shared state: UsedBy must point it at a fresh list before
 * anything is decoded, so one Collector cannot serve two scans at once.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace HotDice.Tests.Architecture;

/// <summary>
/// Which types of the game each type of a compiled assembly uses, read from its metadata as the runtime would:
/// base types, interfaces, fields, signatures, attributes, locals and every type, method and field token in
/// the method bodies (a typeof inside an interpolated string is an ldtoken like any other). Compiler-made types
/// (closures, iterators, async machines) are nested in the type whose code they hold and count as that type.
/// Types are named by namespace, so a use across assemblies (a type reference) counts as one inside.
/// </summary>
public static class LayerUses
{
    /// <summary>One use: <paramref name="User"/> (full name) uses <paramref name="Used"/> (full name).</summary>
    public readonly record struct Use(string User, string UserNamespace, string Used, string UsedNamespace);

    /// <summary>
    /// Maps each opcode's value to the kind of operand that follows it, which is all Body needs to
    /// step over an instruction. Values are signed shorts, so two-byte opcodes have negative keys:
    /// ceq, bytes FE 01, is 0xFE01, or -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields()
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Every use, between distinct types, that the assembly in <paramref name="image"/> makes of types under <paramref name="root"/>.
    /// With <paramref name="globalAs"/>, the types of the global namespace (a program's top-level statements) count as that namespace's.
    /// </summary>
    public static IEnumerable<Use> Read(PEReader image, string root = "HotDice", string? globalAs = null)
    {
        // The metadata reader and every handle need the image to stay open. The set is filled
        // before this method returns, so the caller may dispose the image afterwards and keep the
        // result.
        var reader = image.GetMetadataReader();
        var provider = new Collector(image, reader);
        var uses = new HashSet<Use>();
        foreach (var handle in reader.TypeDefinitions)
        {
            // Only the name comes from the outermost type; the members scanned below are those of
            // the handle itself. A closure class nested in a board is thus read on its own turn,
            // but reported as the board.
            var user = Outermost(reader, handle);
            var (userNs, userName) = NameOf(reader, user);
            // This renames the user side only. A used type in the global namespace keeps its empty
            // namespace and fails the root test below when the root is HotDice.
            if (userNs.Length == 0 && globalAs is not null) userNs = globalAs;
            if (!InRoot(userNs, root)) continue;
            foreach (var used in UsedBy(reader, provider, handle))
            {
                var (ns, name) = used;
                if (!InRoot(ns, root)) continue;
                var u = new Use(Full(userNs, userName), userNs, Full(ns, name), ns);
                // Full names are compared, so a nested type using its outer type, or a sibling
                // nested in it, gives no use. Two types of one namespace still do.
                if (u.User != u.Used) uses.Add(u);
            }
        }
        return uses;
    }

    /// <summary>
    /// The added dot keeps a mere shared prefix out: with root HotDice, HotDice.Table is inside and
    /// HotDiceTools is not.
    /// </summary>
    private static bool InRoot(string ns, string root) => ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);

    private static string Full(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;

    /// <summary>
    /// Climbs until a type has no declaring type, which metadata marks with a nil handle. A type
    /// that is not nested comes back unchanged.
    /// </summary>
    private static TypeDefinitionHandle Outermost(MetadataReader reader, TypeDefinitionHandle handle)
    {
        while (true)
        {
            var declaring = reader.GetTypeDefinition(handle).GetDeclaringType();
            if (declaring.IsNil) return handle;
            handle = declaring;
        }
    }

    /// <summary>
    /// A nested definition has an empty namespace in metadata, so the name must be taken from the
    /// outermost type for the root test to work.
    /// </summary>
    private static (string Namespace, string Name) NameOf(MetadataReader reader, TypeDefinitionHandle handle)
    {
        var t = reader.GetTypeDefinition(Outermost(reader, handle));
        return (reader.GetString(t.Namespace), reader.GetString(t.Name));
    }

    private static (string Namespace, string Name) NameOf(MetadataReader reader, TypeReferenceHandle handle)
    {
        var t = reader.GetTypeReference(handle);
        // A nested type reference is scoped by the reference of its declaring type.
        while (t.ResolutionScope.Kind == HandleKind.TypeReference)
            t = reader.GetTypeReference((TypeReferenceHandle)t.ResolutionScope);
        return (reader.GetString(t.Namespace), reader.GetString(t.Name));
    }

    /// <summary>
    /// Gathers the raw names for one type definition, with duplicates and types outside the root;
    /// Read filters them. Nested types are not followed here, since Read meets each as a definition
    /// of its own.
    /// </summary>
    private static IEnumerable<(string, string)> UsedBy(MetadataReader reader, Collector provider, TypeDefinitionHandle handle)
    {
        var found = new List<(string, string)>();
        provider.Into = found;
        var type = reader.GetTypeDefinition(handle);

        // Interfaces have no base type, and neither does the module's own pseudo-type, so the
        // handle can be nil.
        if (!type.BaseType.IsNil) provider.OfEntity(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations())
            provider.OfEntity(reader.GetInterfaceImplementation(i).Interface);
        foreach (var g in type.GetGenericParameters()) GenericParameter(reader, provider, g);
        provider.OfAttributes(type.GetCustomAttributes());

        foreach (var f in type.GetFields())
        {
            var field = reader.GetFieldDefinition(f);
            // The decoded value is dropped because the names arrive through Into as a side effect.
            // The null context is enough, as generic parameters add no name.
            field.DecodeSignature(provider, null);
            provider.OfAttributes(field.GetCustomAttributes());
        }
        foreach (var p in type.GetProperties())
        {
            var property = reader.GetPropertyDefinition(p);
            // The accessors are scanned again among the methods, but attributes placed on the
            // property itself are found only here.
            property.DecodeSignature(provider, null);
            provider.OfAttributes(property.GetCustomAttributes());
        }
        foreach (var e in type.GetEvents())
        {
            var ev = reader.GetEventDefinition(e);
            provider.OfEntity(ev.Type);
            provider.OfAttributes(ev.GetCustomAttributes());
        }
        foreach (var m in type.GetMethods())
        {
            var method = reader.GetMethodDefinition(m);
            method.DecodeSignature(provider, null);
            provider.OfAttributes(method.GetCustomAttributes());
            // Attributes on a return value are covered too: metadata keeps them on a parameter row
            // with sequence number 0.
            foreach (var p in method.GetParameters()) provider.OfAttributes(reader.GetParameter(p).GetCustomAttributes());
            foreach (var g in method.GetGenericParameters()) GenericParameter(reader, provider, g);
            // An address of 0 means there is no IL to read, as for abstract and interface methods.
            if (method.RelativeVirtualAddress != 0) Body(reader, provider, provider.Body(method.RelativeVirtualAddress));
        }
        return found;
    }

    private static void GenericParameter(MetadataReader reader, Collector provider, GenericParameterHandle handle)
    {
        foreach (var c in reader.GetGenericParameter(handle).GetConstraints())
            provider.OfEntity(reader.GetGenericParameterConstraint(c).Type);
    }

    /// <summary>
    /// Steps through the IL from first byte to last without following branches, so unreachable code
    /// counts as well. Each operand must be consumed at its exact size, or the bytes after it would
    /// be taken for opcodes.
    /// </summary>
    private static void Body(MetadataReader reader, Collector provider, MethodBodyBlock body)
    {
        if (!body.LocalSignature.IsNil)
            reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
        // Finally, fault and filter regions name no caught type and have a nil handle.
        foreach (var region in body.ExceptionRegions)
            if (!region.CatchType.IsNil) provider.OfEntity(region.CatchType);

        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE announces a two-byte opcode. The second byte is joined to it and wrapped to a
            // negative short to match the table's keys, so FE 01 becomes -511.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            // An opcode missing from the table throws here, which stops the walk before it could
            // lose its place.
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.ReadByte(); break;
                case OperandType.InlineVar: il.ReadInt16(); break;
                case OperandType.InlineI8 or OperandType.InlineR: il.ReadInt64(); break;
                case OperandType.ShortInlineR: il.ReadSingle(); break;
                // A switch holds a count and then that many 4-byte targets: with 3 targets, 4 + 12
                // = 16 bytes are consumed.
                case OperandType.InlineSwitch:
                    int n = il.ReadInt32();
                    for (int i = 0; i < n; i++) il.ReadInt32();
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                    provider.OfEntity(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                default: il.ReadInt32(); break; // branch targets, 32-bit constants, user strings
            }
        }
    }

    /// <summary>Decodes signatures into the namespaces and names of the types they mention.</summary>
    private sealed class Collector(PEReader image, MetadataReader reader) : ISignatureTypeProvider<bool, object?>, ICustomAttributeTypeProvider<bool>
    {
        /// <summary>
        /// Where every decoded name lands. UsedBy replaces the list for each type, so names never
        /// carry over from one user to the next.
        /// </summary>
        public List<(string, string)> Into = [];

        public MethodBodyBlock Body(int rva) => image.GetMethodBody(rva);

        /// <summary>
        /// Reduces any token to the types behind it, calling itself for parents and generic
        /// methods. Handle kinds without a case add nothing.
        /// </summary>
        public void OfEntity(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: Into.Add(NameOf(reader, (TypeDefinitionHandle)handle)); break;
                case HandleKind.TypeReference: Into.Add(NameOf(reader, (TypeReferenceHandle)handle)); break;
                // Constructed types such as arrays and generic instances have no name of their
                // own; decoding reports their parts, so a list of dice gives both the list type
                // and the die type.
                case HandleKind.TypeSpecification:
                    reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                // A member defined in this assembly gives its declaring type only; its signature
                // is read when that type is scanned, and counts for that type.
                case HandleKind.MethodDefinition:
                    Into.Add(NameOf(reader, reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()));
                    break;
                case HandleKind.FieldDefinition:
                    Into.Add(NameOf(reader, reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()));
                    break;
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may itself be a constructed type, so it goes back through
                    // OfEntity. The signature is then decoded by kind, because method and field
                    // signatures have different layouts.
                    OfEntity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                // A call to a generic method gives the method's own types and then its type
                // arguments.
                case HandleKind.MethodSpecification:
                    var spec = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    OfEntity(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var sig = reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(this, null);
                    else sig.DecodeLocalSignature(this, null);
                    break;
            }
        }

        public void OfAttributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
            {
                var attribute = reader.GetCustomAttribute(a);
                // Reported before the values are decoded, so the attribute's type is kept even
                // when the decode stops early. Names added up to that point stay in Into as well.
                OfEntity(attribute.Constructor);
                // typeof(...) arguments are stored as type names: read them back.
                try { attribute.DecodeValue(this); }
                catch (BadImageFormatException) { }
                catch (InvalidOperationException) { }
            }
        }

        // Every decoded type reports itself as it is met; the value carried up is unused.
        public bool GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle handle, byte rawTypeKind) { Into.Add(NameOf(r, handle)); return true; }
        public bool GetTypeFromReference(MetadataReader r, TypeReferenceHandle handle, byte rawTypeKind) { Into.Add(NameOf(r, handle)); return true; }
        public bool GetTypeFromSpecification(MetadataReader r, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            r.GetTypeSpecification(handle).DecodeSignature(this, context);
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;
        /// <summary>
        /// Array, pointer and generic shapes add nothing: their element types and arguments were
        /// decoded first and have already reported themselves.
        /// </summary>
        public bool GetSZArrayType(bool elementType) => true;
        public bool GetArrayType(bool elementType, ArrayShape shape) => true;
        public bool GetByReferenceType(bool elementType) => true;
        public bool GetPointerType(bool elementType) => true;
        public bool GetPinnedType(bool elementType) => true;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;
        public bool GetGenericMethodParameter(object? context, int index) => true;
        public bool GetGenericTypeParameter(object? context, int index) => true;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
        public bool GetSystemType() => true;
        public bool IsSystemType(bool type) => false;
        public bool GetTypeFromSerializedName(string name)
        {
            // "Namespace.Outer+Inner, Assembly": the outermost type's namespace and name.
            var full = name.Split(',')[0].Split('+')[0];
            // For "HotDice.Table.Board+Slot, HotDice" the text left is "HotDice.Table.Board", its
            // last dot is at 13, and the pair is HotDice.Table and Board. Without a dot the
            // namespace is empty.
            int dot = full.LastIndexOf('.');
            Into.Add(dot < 0 ? ("", full) : (full[..dot], full[(dot + 1)..]));
            return true;
        }
        // Enum arguments of attributes: their size is not known here, so such values stop the decode.
        public PrimitiveTypeCode GetUnderlyingEnumType(bool type) => throw new InvalidOperationException("enum argument");
    }
}
