/*
 * Builds, once and in the constructor, a map from types to source folders and a map from types to
 * the types they use, which UsesAcross then joins to list uses that cross from one folder to
 * others. The constructor's order matters: names are indexed first because attribute arguments are
 * looked up by name, ReadRooms then fills the folders and file paths from the symbols, CollectUses
 * walks metadata and IL, and CollectConstantUses comes last because it reads those paths and adds
 * to the use sets. On the user's side, nested types count as their outermost type.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Game.Tests.Architecture;

/// <summary>
/// Reads a built assembly with its portable symbols: which room (the folder under the source root)
/// each type's files lie in, and which of the assembly's own types each type uses, in signatures,
/// attributes (their constructors and their <see cref="Type"/> arguments) and method bodies alike. A
/// constant leaves nothing in the built code (the compiler copies its value), so its uses are found in
/// the type's source files instead, by the constant's "Type.Name" (a constant reached through a
/// <c>using static</c> is not seen).
/// </summary>
internal sealed class AssemblyRooms
{
    // The C# compiler's record of the files of types that have no method bodies (interfaces, enums).
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
    /// <summary>
    /// Gives the operand kind of each instruction, read by reflection from the static fields of
    /// OpCodes, so that AddBody knows how many bytes follow an opcode. The key is the signed 16-bit
    /// opcode value, which makes two-byte opcodes negative: ceq, 0xFE01, is found under -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => op.Value, op => op.OperandType);

    /// <summary>
    /// Keyed by outermost type. A partial type with files in two folders has two rooms, and a type
    /// without a written file in a folder under the source root has no entry.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, HashSet<string>> rooms = [];
    /// <summary>
    /// CollectUses makes an entry for the outermost type of every type definition, even when it
    /// uses nothing, so later code may index this without a check.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, HashSet<TypeDefinitionHandle>> uses = [];
    /// <summary>
    /// Full source paths, filled by AddRoom together with the rooms and so with the same keys.
    /// </summary>
    private readonly Dictionary<TypeDefinitionHandle, HashSet<string>> files = [];
    /// <summary>
    /// Keys have the form SerializedName gives, with "+" before a nested type, since attribute
    /// arguments are looked up here as they are written in the metadata.
    /// </summary>
    private readonly Dictionary<string, TypeDefinitionHandle> byName = new(StringComparer.Ordinal);
    private readonly MetadataReader metadata;

    public AssemblyRooms(string assemblyPath, string sourceRoot)
    {
        var pe = new PEReader(ImmutableArray.Create(File.ReadAllBytes(assemblyPath)));
        metadata = pe.GetMetadataReader();
        // The symbols must be a portable .pdb file beside the assembly with the same base name;
        // without it the read throws and no instance is made.
        var symbols = MetadataReaderProvider.FromPortablePdbImage(ImmutableArray.Create(File.ReadAllBytes(Path.ChangeExtension(assemblyPath, ".pdb")))).GetMetadataReader();
        foreach (var handle in metadata.TypeDefinitions) byName[SerializedName(handle)] = handle;
        ReadRooms(symbols, sourceRoot);
        foreach (var handle in metadata.TypeDefinitions) CollectUses(pe, handle);
        CollectConstantUses();
    }

    /// <summary>Top-level types by full name, with the rooms their files lie in.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> Rooms =>
        rooms.ToDictionary(p => Name(p.Key), p => (IReadOnlySet<string>)p.Value);

    /// <summary>Every use of a type of one of <paramref name="above"/> by a type of <paramref name="room"/>, as "User -> Used (Room)".</summary>
    public List<string> UsesAcross(string room, IReadOnlyCollection<string> above)
    {
        var found = new List<string>();
        foreach (var (user, used) in uses)
        {
            // A type counts as a user if any one of its rooms is the room asked about.
            if (!rooms.TryGetValue(user, out var userRooms) || !userRooms.Contains(room)) continue;
            foreach (var target in used)
            {
                if (!rooms.TryGetValue(target, out var targetRooms)) continue;
                // A used type that lies in two of the rooms above gives two entries, one for each
                // room.
                foreach (var other in targetRooms.Where(above.Contains)) found.Add($"{Name(user)} -> {Name(target)} ({other})");
            }
        }

        // Dictionaries and sets promise no order, so sorting keeps a failure message the same from
        // run to run.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private void ReadRooms(MetadataReader symbols, string sourceRoot)
    {
        foreach (var methodHandle in metadata.MethodDefinitions)
        {
            // Debug information has one row for each method definition under the same row number,
            // so the handle converts directly.
            var info = symbols.GetMethodDebugInformation(methodHandle.ToDebugInformationHandle());
            // Methods without sequence points, such as abstract ones, name no source file.
            if (info.SequencePointsBlob.IsNil) continue;
            var owner = Outermost(metadata.GetMethodDefinition(methodHandle).GetDeclaringType());
            // Each point is asked for its own document, because one method can span files: a
            // constructor also runs the field initialisers from the other parts of a partial
            // class.
            foreach (var point in info.GetSequencePoints()) AddRoom(owner, symbols, point.Document, sourceRoot);
        }

        // The second pass finds the types the first one can't, those with no method body to lead
        // to a file.
        foreach (var cdiHandle in symbols.CustomDebugInformation)
        {
            var cdi = symbols.GetCustomDebugInformation(cdiHandle);
            if (cdi.Parent.Kind != HandleKind.TypeDefinition || symbols.GetGuid(cdi.Kind) != TypeDefinitionDocuments) continue;
            // The record is a plain run of compressed integers, each the row number of a document,
            // and is read until nothing is left.
            var blob = symbols.GetBlobReader(cdi.Value);
            while (blob.RemainingBytes > 0)
                AddRoom(Outermost((TypeDefinitionHandle)cdi.Parent), symbols, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()), sourceRoot);
        }
    }

    /// <summary>
    /// Takes the first folder below the source root as the room: with root "src/Game/", the path
    /// "/work/src/Game/Play/Deck.cs" gives "Play". The root must use forward slashes and end with
    /// one; without the last slash the rest would begin with "/" and no type would get a room.
    /// </summary>
    private void AddRoom(TypeDefinitionHandle type, MetadataReader symbols, DocumentHandle document, string sourceRoot)
    {
        if (document.IsNil) return;
        var path = symbols.GetString(symbols.GetDocument(document).Name).Replace('\\', '/');
        // The last match is taken, so a folder higher up the path that happens to repeat the
        // root's name does not shift the room.
        var at = path.LastIndexOf(sourceRoot, StringComparison.Ordinal);
        if (at < 0) return;
        var rest = path[(at + sourceRoot.Length)..];
        var slash = rest.IndexOf('/');
        // What the build generates (obj/) is no room: its types have their rooms from their written files.
        if (slash <= 0 || rest.StartsWith("obj/", StringComparison.Ordinal)) return;
        if (!rooms.TryGetValue(type, out var set)) rooms[type] = set = [];
        set.Add(rest[..slash]);
        if (!files.TryGetValue(type, out var paths)) files[type] = paths = [];
        paths.Add(path);
    }

    /// <summary>
    /// Climbs the declaring types until there is none. Closures and iterator classes, which the
    /// compiler nests in the type that holds the code, are credited to that type this way.
    /// </summary>
    private TypeDefinitionHandle Outermost(TypeDefinitionHandle type)
    {
        while (true)
        {
            var outer = metadata.GetTypeDefinition(type).GetDeclaringType();
            if (outer.IsNil) return type;
            type = outer;
        }
    }

    // As a type argument of an attribute names it: "Namespace.Outer+Inner".
    private string SerializedName(TypeDefinitionHandle handle)
    {
        // Metadata leaves a nested type's namespace empty, so the namespace comes from the
        // outermost type at the end of the recursion.
        var outer = metadata.GetTypeDefinition(handle).GetDeclaringType();
        return outer.IsNil ? Name(handle) : SerializedName(outer) + "+" + metadata.GetString(metadata.GetTypeDefinition(handle).Name);
    }

    private string Name(TypeDefinitionHandle handle)
    {
        var type = metadata.GetTypeDefinition(handle);
        var ns = metadata.GetString(type.Namespace);
        var name = metadata.GetString(type.Name);
        // A type in the global namespace gets its bare name, without a leading dot.
        return ns.Length == 0 ? name : ns + "." + name;
    }

    private void CollectUses(PEReader pe, TypeDefinitionHandle handle)
    {
        var owner = Outermost(handle);
        // A nested type shares the set of its outermost type, so the sets grow over several calls
        // and must not be replaced here.
        if (!uses.TryGetValue(owner, out var set)) uses[owner] = set = [];
        var provider = new TypeCollector(set);
        var type = metadata.GetTypeDefinition(handle);
        // Interfaces have no base type; AddEntity ignores the nil handle they give.
        AddEntity(provider, type.BaseType);
        foreach (var i in type.GetInterfaceImplementations()) AddEntity(provider, metadata.GetInterfaceImplementation(i).Interface);
        AddAttributes(provider, type.GetCustomAttributes());
        AddConstraints(provider, type.GetGenericParameters());
        foreach (var f in type.GetFields())
        {
            var field = metadata.GetFieldDefinition(f);
            // The decoded result is dropped here and below: decoding is done only because it calls
            // the provider for each type in the signature.
            field.DecodeSignature(provider, null);
            AddAttributes(provider, field.GetCustomAttributes());
        }

        foreach (var p in type.GetProperties()) metadata.GetPropertyDefinition(p).DecodeSignature(provider, null);
        foreach (var e in type.GetEvents()) AddEntity(provider, metadata.GetEventDefinition(e).Type);
        foreach (var m in type.GetMethods())
        {
            var method = metadata.GetMethodDefinition(m);
            method.DecodeSignature(provider, null);
            AddAttributes(provider, method.GetCustomAttributes());
            AddConstraints(provider, method.GetGenericParameters());
            // A zero address means there is no IL to read, as with abstract and interface methods.
            if (method.RelativeVirtualAddress == 0) continue;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // Types of local variables stand in this separate signature, which is nil for a method
            // without locals.
            if (!body.LocalSignature.IsNil)
                metadata.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
            AddBody(provider, body.GetILReader());
        }
    }

    private void AddAttributes(TypeCollector provider, CustomAttributeHandleCollection attributes)
    {
        foreach (var a in attributes)
        {
            var attribute = metadata.GetCustomAttribute(a);
            // The constructor leads to the attribute's own type; the decoding below adds the types
            // passed to it.
            AddEntity(provider, attribute.Constructor);
            // A new reader for each attribute keeps its names apart. Names noted before a failed
            // decode are still looked up afterwards.
            var named = new AttributeTypeNames(this);
            try
            {
                attribute.DecodeValue(named);
            }
            catch (BadImageFormatException)
            {
                // An enum argument of another assembly's type whose size was guessed wrong: its types stay unread.
            }

            foreach (var name in named.Names)
            {
                // "Namespace.Type, Assembly, ..." for a type of another assembly, which is no room of this one.
                if (byName.TryGetValue(name, out var used)) provider.Found.Add(used);
            }
        }
    }

    // A use of a constant, by its type's name and its own, in the files of every other type.
    private void CollectConstantUses()
    {
        var constants = new List<(TypeDefinitionHandle Owner, System.Text.RegularExpressions.Regex Use)>();
        foreach (var handle in metadata.TypeDefinitions)
        {
            var type = metadata.GetTypeDefinition(handle);
            foreach (var f in type.GetFields())
            {
                var field = metadata.GetFieldDefinition(f);
                // Literal marks constants and enum members alike, so a use such as "Suit.Hearts"
                // is searched for as well.
                if ((field.Attributes & System.Reflection.FieldAttributes.Literal) == 0) continue;
                // For a type Limits with a constant Max this finds "Limits.Max" and "Limits . Max"
                // but not "Limits.Maximum", because of the closing word boundary. Names are
                // escaped, as compiler-made ones can hold characters with a meaning in a pattern.
                var use = $@"\b{System.Text.RegularExpressions.Regex.Escape(metadata.GetString(type.Name))}\s*\.\s*{System.Text.RegularExpressions.Regex.Escape(metadata.GetString(field.Name))}\b";
                constants.Add((Outermost(handle), new System.Text.RegularExpressions.Regex(use)));
            }
        }

        foreach (var (user, paths) in files)
        {
            // Paths are those recorded at build time; files that are not there are left out and
            // add no uses. The text is searched as it stands, comments and strings included.
            var text = string.Concat(paths.Where(File.Exists).Select(File.ReadAllText));
            foreach (var (owner, use) in constants)
            {
                // A type's use of its own constants is not noted. The entry for the user exists
                // because CollectUses has already run.
                if (owner != user && use.IsMatch(text)) uses[user].Add(owner);
            }
        }
    }

    /// <summary>Decodes an attribute's arguments only to note the names of the types passed to it.</summary>
    private sealed class AttributeTypeNames(AssemblyRooms assembly) : ICustomAttributeTypeProvider<string>
    {
        /// <summary>
        /// Types are represented by their names while decoding, and this one tells the decoder that
        /// an argument is itself a type and must be read as a serialized name.
        /// </summary>
        private const string SystemType = "System.Type";

        public List<string> Names { get; } = [];

        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();
        public string GetSystemType() => SystemType;
        public bool IsSystemType(string type) => type == SystemType;
        public string GetSZArrayType(string elementType) => elementType + "[]";

        /// <summary>
        /// Must give the same form as the keys of byName, or GetUnderlyingEnumType would not find
        /// this assembly's enums.
        /// </summary>
        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => assembly.SerializedName(handle);

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var type = reader.GetTypeReference(handle);
            var ns = reader.GetString(type.Namespace);
            return (ns.Length == 0 ? string.Empty : ns + ".") + reader.GetString(type.Name);
        }

        /// <summary>
        /// The decoder comes here with the name of a type passed as an argument, and with the enum
        /// type of a named argument, so both end up in Names.
        /// </summary>
        public string GetTypeFromSerializedName(string name)
        {
            Names.Add(name);
            return name;
        }

        // An enum of this assembly says its size in its value field; another assembly's is taken as an int.
        public PrimitiveTypeCode GetUnderlyingEnumType(string type)
        {
            // The size matters because the decoder reads the argument's bytes by it: a wrong one
            // shifts everything after it in the blob.
            if (!assembly.byName.TryGetValue(type, out var handle)) return PrimitiveTypeCode.Int32;
            foreach (var f in assembly.metadata.GetTypeDefinition(handle).GetFields())
            {
                var field = assembly.metadata.GetFieldDefinition(f);
                // Enum members are static fields; the one instance field holds the value and so
                // has the underlying type.
                if ((field.Attributes & System.Reflection.FieldAttributes.Static) != 0) continue;
                // An enum's value field is of a primitive type, whose signature code is that type's own.
                var signature = assembly.metadata.GetBlobReader(field.Signature);
                // The header byte comes before the type code and has to be read past. For an enum
                // declared with ": byte" the code that follows gives PrimitiveTypeCode.Byte.
                signature.ReadSignatureHeader();
                return (PrimitiveTypeCode)(byte)signature.ReadSignatureTypeCode();
            }

            return PrimitiveTypeCode.Int32;
        }
    }

    private void AddConstraints(TypeCollector provider, GenericParameterHandleCollection parameters)
    {
        foreach (var p in parameters)
        {
            // Covers "where T : SomeType", a use that need not appear in any signature or body.
            foreach (var c in metadata.GetGenericParameter(p).GetConstraints()) AddEntity(provider, metadata.GetGenericParameterConstraint(c).Type);
        }
    }

    /// <summary>
    /// Walks the instructions one by one, noting the types behind each token. Every operand must be
    /// passed by its exact size, or the next operand byte would be taken for an opcode.
    /// </summary>
    private void AddBody(TypeCollector provider, BlobReader il)
    {
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE is the first byte of a two-byte opcode. The cast makes the same negative value
            // that Operands uses as its key.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // These operands are four-byte metadata tokens, and ReadInt32 also moves past
                    // them.
                    AddEntity(provider, MetadataTokens.EntityHandle(il.ReadInt32()));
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
                    // The count first: "Offset += 4 * ReadInt32()" would add to the offset read before the count.
                    var targets = il.ReadInt32();
                    // A switch with 3 targets has 4 bytes of count, already read, and 12 bytes of
                    // targets to pass.
                    il.Offset += 4 * targets;
                    break;
                // The remaining kinds take four bytes: long branch targets, 32-bit integers,
                // single floats, and string and signature tokens.
                default:
                    il.Offset += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// Follows a token until it reaches type definitions of this assembly. A call to Add on a List
    /// of Card, for example, is a member reference whose parent is a type specification, and
    /// decoding that specification notes Card. Type references, which lead to other assemblies,
    /// match no case and add nothing.
    /// </summary>
    private void AddEntity(TypeCollector provider, EntityHandle handle)
    {
        if (handle.IsNil) return;
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                provider.Found.Add((TypeDefinitionHandle)handle);
                break;
            // Constructed types, such as arrays and generic types with their arguments, have no
            // definition of their own, so their signature is decoded.
            case HandleKind.TypeSpecification:
                metadata.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(provider, null);
                break;
            case HandleKind.MethodDefinition:
                provider.Found.Add(metadata.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                provider.Found.Add(metadata.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                // The parent gives the type the member belongs to, and the signature adds its
                // parameter, return or field types.
                var member = metadata.GetMemberReference((MemberReferenceHandle)handle);
                AddEntity(provider, member.Parent);
                if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(provider, null);
                else member.DecodeFieldSignature(provider, null);
                break;
            case HandleKind.MethodSpecification:
                // A generic method call has two parts: the method itself, which goes round again,
                // and its type arguments, which stand only in this signature.
                var spec = metadata.GetMethodSpecification((MethodSpecificationHandle)handle);
                AddEntity(provider, spec.Method);
                spec.DecodeSignature(provider, null);
                break;
        }
    }

    /// <summary>Decodes signatures only to note every type definition of this assembly they name.</summary>
    private sealed class TypeCollector(HashSet<TypeDefinitionHandle> found) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// This is the very set CollectUses keeps in uses, so whatever is added here is recorded at
        /// once, with no copying back.
        /// </summary>
        public HashSet<TypeDefinitionHandle> Found { get; } = found;

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Found.Add(handle);
            return 0;
        }

        /// <summary>
        /// The decoder has already visited the inner types by the time it calls these, so there is
        /// nothing left to note, and the 0 is only a filler result.
        /// </summary>
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        /// <summary>
        /// A type of another assembly has no room here, so it is passed over.
        /// </summary>
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => 0;
    }
}
