/*
 * Builds, for one assembly, a map from each outermost type to the assembly's other outermost types
 * it refers to, plus its namespace and source path. The constructor does the whole job in two
 * stages. First it walks the type definitions: the walk over signatures, attributes and IL pushes
 * handles into the collector, whose Found set is cleared per definition and then merged under the
 * outermost type's name. Then it opens the PDB beside the assembly and looks up source documents
 * with handles from the assembly's own metadata.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Arvo.Tests.Architecture;

/// <summary>
/// Which of an assembly's own types each of its types refers to, read from the assembly's metadata: base types and
/// interfaces, generic constraints, attributes, field, method, property and event signatures, local variables,
/// and every type, field and method token in the method bodies (so a call, a cast, a <c>new</c> or a
/// <c>typeof</c> counts). Compiler-made nested types (closures, iterators, async machines) count as their outer
/// type. Each type is placed in the source file the portable PDB names for it.
/// </summary>
internal sealed class TypeDependencies
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value, which Body must reproduce: call is 0x28, so key 40,
    /// while the two-byte ceq is 0xFE01, so key -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The custom debug information kind Roslyn writes for types that have no method with a body.</summary>
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    /// <summary>Full name of each outermost type → the full names of the assembly's own outermost types it refers to.</summary>
    public Dictionary<string, HashSet<string>> References { get; } = new();

    /// <summary>Full name of each outermost type → its source file path (as the PDB records it), when known.</summary>
    public Dictionary<string, string> SourceFiles { get; } = new();

    /// <summary>Full name of each outermost type → its namespace.</summary>
    public Dictionary<string, string> Namespaces { get; } = new();

    private readonly MetadataReader md;
    /// <summary>
    /// Owns the memory that md reads from, so it must stay undisposed for as long as md is in use;
    /// Body also gets its IL through it.
    /// </summary>
    private readonly PEReader pe;
    private readonly Collector collector;

    public TypeDependencies(string assemblyPath)
    {
        // Reading all bytes up front means the assembly file is not held open afterwards.
        pe = new PEReader(File.ReadAllBytes(assemblyPath).ToImmutableArray());
        md = pe.GetMetadataReader();
        collector = new Collector(md);
        foreach (var handle in md.TypeDefinitions)
        {
            // A closure class nested in N.A is walked as a definition of its own, but what it
            // refers to lands in the set of N.A.
            var outer = Outermost(handle);
            string name = FullName(outer);
            if (name == "<Module>")
                continue;
            // Taken from the outermost type because a nested type's own metadata row has an empty
            // namespace. Nested types write the same value again.
            Namespaces[name] = md.GetString(md.GetTypeDefinition(outer).Namespace);
            // The entry is made before anything is found, so a type without references still
            // appears as a key, with an empty set. Nested types reuse the set their outer type
            // has.
            if (!References.TryGetValue(name, out var set))
                References[name] = set = new HashSet<string>();
            // Without this, the handles found for the previous definition would be counted for
            // this one too.
            collector.Found.Clear();
            Collect(md.GetTypeDefinition(handle));
            foreach (var found in collector.Found)
            {
                // Found may hold nested types, so the target is lifted to its outermost type
                // before comparing. References between a type and its own nested types then drop
                // out as self-references.
                string target = FullName(Outermost(found));
                if (target != name && target != "<Module>")
                    set.Add(target);
            }
        }
        // Expects the PDB next to the assembly under the same base name, as in X.dll and X.pdb. If
        // it is absent, File.OpenRead throws and construction fails.
        ReadSourceFiles(Path.ChangeExtension(assemblyPath, ".pdb"));
    }

    private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
    {
        while (true)
        {
            var declaring = md.GetTypeDefinition(handle).GetDeclaringType();
            if (declaring.IsNil)
                return handle;
            handle = declaring;
        }
    }

    /// <summary>
    /// Generic arity stays in the metadata name, so N.Box and N.Box`1 are separate keys. A type in
    /// the global namespace gets its bare name, with no leading dot.
    /// </summary>
    private string FullName(TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        string ns = md.GetString(type.Namespace);
        string name = md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// Handles this one definition only; nested types get their turn in the constructor's loop. The
    /// decode calls return nothing useful: their effect is what the collector adds to Found.
    /// </summary>
    private void Collect(TypeDefinition type)
    {
        // Nil for an interface, which Entity ignores.
        collector.Entity(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations())
            collector.Entity(md.GetInterfaceImplementation(i).Interface);
        foreach (var g in type.GetGenericParameters())
            foreach (var c in md.GetGenericParameter(g).GetConstraints())
                collector.Entity(md.GetGenericParameterConstraint(c).Type);
        Attributes(type.GetCustomAttributes());
        foreach (var f in type.GetFields())
        {
            var field = md.GetFieldDefinition(f);
            field.DecodeSignature(collector, null);
            Attributes(field.GetCustomAttributes());
        }
        foreach (var p in type.GetProperties())
            md.GetPropertyDefinition(p).DecodeSignature(collector, null);
        foreach (var e in type.GetEvents())
            collector.Entity(md.GetEventDefinition(e).Type);
        foreach (var m in type.GetMethods())
        {
            var method = md.GetMethodDefinition(m);
            method.DecodeSignature(collector, null);
            Attributes(method.GetCustomAttributes());
            // An address of zero marks a method without IL, such as an abstract or interface
            // method.
            if (method.RelativeVirtualAddress != 0)
                Body(pe.GetMethodBody(method.RelativeVirtualAddress));
        }
    }

    /// <summary>
    /// The constructor token is enough to reach the attribute class: Entity goes from a method
    /// definition to its declaring type, or from a member reference to its parent.
    /// </summary>
    private void Attributes(CustomAttributeHandleCollection attributes)
    {
        foreach (var a in attributes)
            collector.Entity(md.GetCustomAttribute(a).Constructor);
    }

    /// <summary>
    /// Steps through the IL one instruction at a time. Each operand must be skipped by its exact
    /// size, or the next operand byte would be read as an opcode.
    /// </summary>
    private void Body(MethodBodyBlock body)
    {
        if (!body.LocalSignature.IsNil)
            md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(collector, null);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short value = il.ReadByte();
            // 0xFE is the prefix of two-byte opcodes. The bytes FE 01 combine to 0xFE01, which
            // wraps to -511 as a short and so matches the table's key.
            if (value == 0xFE)
                value = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (OperandTypes[value])
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                case OperandType.InlineSig:
                    // The operand is a four-byte token with the table in its high byte and the row
                    // below: 0x02000005 is row 5 of the type definitions.
                    collector.Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores a count and then that many four-byte offsets, so three
                    // targets take 4 + 12 = 16 bytes.
                    int targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                // ShortInlineR also belongs here, since its operand is a four-byte float. String
                // tokens are skipped because they name no type or member.
                default: // branch targets, 32-bit numbers, strings
                    il.Offset += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// The first document found for a name stays. A type spread over several files is therefore
    /// placed in just one of them, and paths found through methods take precedence over the
    /// type-level records read afterwards.
    /// </summary>
    private void ReadSourceFiles(string pdbPath)
    {
        using var provider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdbPath));
        var pdb = provider.GetMetadataReader();
        foreach (var handle in md.TypeDefinitions)
        {
            string name = FullName(Outermost(handle));
            if (SourceFiles.ContainsKey(name))
                continue;
            foreach (var m in md.GetTypeDefinition(handle).GetMethods())
            {
                // A handle from md works here because the PDB's method debug rows run parallel to
                // the assembly's method rows.
                var debug = pdb.GetMethodDebugInformation(m);
                if (!debug.Document.IsNil)
                {
                    SourceFiles[name] = pdb.GetString(pdb.GetDocument(debug.Document).Name);
                    break;
                }
                // Document is nil when a method has no sequence points or they span several
                // documents. In the second case the first point decides; in the first the loop
                // does not run and the next method is tried.
                foreach (var point in debug.GetSequencePoints())
                {
                    SourceFiles[name] = pdb.GetString(pdb.GetDocument(point.Document).Name);
                    break;
                }
                if (SourceFiles.ContainsKey(name))
                    break;
            }
        }
        // Types without a method body (enums, interfaces, delegates, plain data) have their documents recorded apart.
        foreach (var c in pdb.CustomDebugInformation)
        {
            var info = pdb.GetCustomDebugInformation(c);
            if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != TypeDefinitionDocuments)
                continue;
            string name = FullName(Outermost((TypeDefinitionHandle)info.Parent));
            if (SourceFiles.ContainsKey(name))
                continue;
            // The blob holds document row numbers as compressed integers; only the first is used,
            // so a leading 3 selects the PDB's third document.
            var blob = pdb.GetBlobReader(info.Value);
            int row = blob.ReadCompressedInteger();
            SourceFiles[name] = pdb.GetString(pdb.GetDocument(MetadataTokens.DocumentHandle(row)).Name);
        }
    }

    /// <summary>Decodes signatures and member tokens, noting every type definition of this assembly met on the way.</summary>
    private sealed class Collector(MetadataReader md) : ISignatureTypeProvider<object?, object?>
    {
        public readonly HashSet<TypeDefinitionHandle> Found = new();

        /// <summary>
        /// Turns a token into the type definitions behind it, recursing through parents and
        /// signatures. Kinds without a case, such as a reference to another assembly's type, add
        /// nothing.
        /// </summary>
        public void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Found.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    Found.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    Found.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // A member of a constructed generic type, such as Box<int>.Value, has a type
                    // specification as parent, which leads back to the definition of Box.
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method)
                        member.DecodeMethodSignature(this, null);
                    else
                        member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var genericMethod = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // For a call like Make<Foo>(), the method leads to its declaring type and the
                    // signature decoded next supplies the type argument Foo.
                    Entity(genericMethod.Method);
                    genericMethod.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (sig.GetKind() == StandaloneSignatureKind.Method)
                        sig.DecodeMethodSignature(this, null);
                    else
                        sig.DecodeLocalSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// The signature decoder calls this for each type definition it meets, and this is where
        /// those enter Found.
        /// </summary>
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Found.Add(handle);
            return null;
        }

        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => null;

        public object? GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
            return null;
        }

        /// <summary>
        /// These can all return null because the decoder visits inner types first: for Foo[] it
        /// reports Foo through GetTypeFromDefinition and only then asks for the array.
        /// </summary>
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPinnedType(object? elementType) => null;
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        /// <summary>
        /// Generic parameters are not resolved, which is why callers can pass a null context
        /// throughout.
        /// </summary>
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
    }
}
