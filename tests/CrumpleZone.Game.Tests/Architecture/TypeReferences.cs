/*
 * Lists which types of an assembly use which others by walking its metadata and IL without loading
 * it for execution. Read opens the file and hands it to Scan, which visits each type definition
 * and sends what it finds down to Add, either as a handle through Entity or as a signature decoded
 * by Collector. Collector reduces a signature to the types defined in this assembly, so references
 * to other assemblies vanish there. Add credits each find to the type held in the from field,
 * which Run sets before it reads anything of that type.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace CrumpleZone.Game.Tests.Architecture;

/// <summary>One use of a type of the assembly by another of its types.</summary>
public readonly record struct TypeReference(string FromType, string FromNamespace, string ToType, string ToNamespace);

/// <summary>
/// Reads every reference one type of an assembly makes to another type of the same assembly, from
/// the metadata alone: base types and interfaces, generic constraints, field, property, event and
/// method signatures, attributes, the locals of method bodies and every token in the IL (calls,
/// field access, object creation, casts, typeof). Nested and compiler-made types (closures, state
/// machines) count as the outermost type that declares them, so a lambda's reference is its
/// method's reference.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// Tells how many bytes follow each opcode, which the IL walk needs to find the next one. The
    /// keys are signed shorts, as in OpCode.Value, so two-byte opcodes have negative keys.
    /// </summary>
    static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Gives one entry per use, repeats included. The stream and the reader must stay open until
    /// Run returns, because metadata and method bodies are read from them during the scan; the
    /// result holds only strings and outlives them.
    /// </summary>
    public static List<TypeReference> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        return new Scan(md, pe).Run();
    }

    sealed class Scan(MetadataReader md, PEReader pe)
    {
        readonly List<TypeReference> found = [];
        readonly Collector collector = new(md);
        /// <summary>
        /// The type being scanned at the moment; every entry that Add makes takes its source from
        /// here.
        /// </summary>
        TypeDefinitionHandle from;

        public List<TypeReference> Run()
        {
            // Nested types appear in this list in their own right, so there is no need to descend
            // into them; Add credits them to their outermost type.
            foreach (var handle in md.TypeDefinitions)
            {
                from = handle;
                var type = md.GetTypeDefinition(handle);
                // Interfaces and the module's own pseudo-type have no base type.
                if (!type.BaseType.IsNil) Entity(type.BaseType);
                foreach (var i in type.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface);
                GenericParameters(type.GetGenericParameters());
                Attributes(type.GetCustomAttributes());
                foreach (var f in type.GetFields())
                {
                    var field = md.GetFieldDefinition(f);
                    // The null context is enough, as the collector never looks up what a generic
                    // parameter stands for.
                    Add(field.DecodeSignature(collector, null));
                    Attributes(field.GetCustomAttributes());
                }
                foreach (var p in type.GetProperties())
                {
                    var property = md.GetPropertyDefinition(p);
                    var sig = property.DecodeSignature(collector, null);
                    Add(sig.ReturnType);
                    foreach (var t in sig.ParameterTypes) Add(t);
                    Attributes(property.GetCustomAttributes());
                }
                foreach (var e in type.GetEvents())
                {
                    var ev = md.GetEventDefinition(e);
                    Entity(ev.Type);
                    Attributes(ev.GetCustomAttributes());
                }
                // Property and event accessors are methods too, so this is where their bodies get
                // read.
                foreach (var m in type.GetMethods()) Method(md.GetMethodDefinition(m));
            }
            return found;
        }

        void Method(MethodDefinition method)
        {
            Signature(method.DecodeSignature(collector, null));
            GenericParameters(method.GetGenericParameters());
            Attributes(method.GetCustomAttributes());
            foreach (var p in method.GetParameters()) Attributes(md.GetParameter(p).GetCustomAttributes());
            // Abstract, interface and extern methods have no IL; their signature and attributes
            // are already counted by now.
            if (method.RelativeVirtualAddress == 0) return;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                foreach (var t in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(collector, null)) Add(t);
            var il = body.GetILReader();
            // Each turn must consume exactly one opcode and its operand. A wrong size would make
            // the next turn take operand bytes for an opcode.
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE introduces a two-byte opcode. The bytes FE 01 (ceq) become 0xFE01, which is
                // -511 as a short and so matches the key in Operands.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: il.ReadByte(); break;
                    case OperandType.InlineVar: il.ReadInt16(); break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: il.ReadInt64(); break;
                    case OperandType.InlineSwitch:
                        // A switch stores its number of targets and then a four-byte offset for
                        // each, so three targets mean 12 more bytes to skip.
                        int targets = il.ReadInt32();
                        il.Offset += targets * 4;
                        break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineType:
                    case OperandType.InlineTok:
                    case OperandType.InlineSig: Token(il.ReadInt32()); break;
                    // What remains are four-byte operands that name no type: long branches,
                    // integers, floats and string tokens.
                    default: il.ReadInt32(); break;
                }
            }
        }

        /// <summary>
        /// Sorts out the signature of an indirect call (calli), which has no declaring type; all
        /// other tokens name a type or a member and go to Entity.
        /// </summary>
        void Token(int token)
        {
            var handle = MetadataTokens.EntityHandle(token);
            switch (handle.Kind)
            {
                case HandleKind.StandaloneSignature:
                    Signature(md.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(collector, null));
                    break;
                default: Entity(handle); break;
            }
        }

        /// <summary>
        /// Turns a handle into the types behind it, calling itself for parents and generic methods.
        /// Kinds without a case add nothing, among them TypeReference, which points to a type of
        /// another assembly.
        /// </summary>
        void Entity(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: Add([(TypeDefinitionHandle)handle]); break;
                case HandleKind.TypeSpecification:
                    Add(md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(collector, null));
                    break;
                case HandleKind.MethodDefinition:
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    // Using a member counts as using the type that declares it as well as the
                    // types in its signature.
                    Add([method.GetDeclaringType()]);
                    Signature(method.DecodeSignature(collector, null));
                    break;
                case HandleKind.FieldDefinition:
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    Add([field.GetDeclaringType()]);
                    Add(field.DecodeSignature(collector, null));
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be a constructed generic type: a call to Add on a List<Car>
                    // reaches Car this way, although List itself lies outside the assembly.
                    Entity(member.Parent);
                    // Fields and methods have different signature formats, so the kind has to be
                    // known before decoding.
                    if (member.GetKind() == MemberReferenceKind.Method) Signature(member.DecodeMethodSignature(collector, null));
                    else Add(member.DecodeFieldSignature(collector, null));
                    break;
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // For a call like Find<Car>() the method itself is resolved first, and then
                    // each type argument is added.
                    Entity(spec.Method);
                    foreach (var t in spec.DecodeSignature(collector, null)) Add(t);
                    break;
            }
        }

        void Signature(MethodSignature<ImmutableArray<TypeDefinitionHandle>> sig)
        {
            Add(sig.ReturnType);
            foreach (var t in sig.ParameterTypes) Add(t);
        }

        /// <summary>
        /// Covers the parameters of types and methods alike. Only the constraints can name a type;
        /// the parameter itself does not.
        /// </summary>
        void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var g in parameters)
                foreach (var c in md.GetGenericParameter(g).GetConstraints())
                    Entity(md.GetGenericParameterConstraint(c).Type);
        }

        void Attributes(CustomAttributeHandleCollection attributes)
        {
            // The constructor leads to the attribute's class, whether that class is defined here
            // or elsewhere.
            foreach (var a in attributes) Entity(md.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// Reduces both ends to their outermost types first, so uses between a type and its own
        /// nested types or closures leave no entry.
        /// </summary>
        void Add(ImmutableArray<TypeDefinitionHandle> types)
        {
            foreach (var to in types)
            {
                var (fromName, fromNamespace) = Outermost(from);
                var (toName, toNamespace) = Outermost(to);
                if (fromName != toName) found.Add(new(fromName, fromNamespace, toName, toNamespace));
            }
        }

        (string Name, string Namespace) Outermost(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            while (type.IsNested) type = md.GetTypeDefinition(type.GetDeclaringType());
            // Metadata leaves the namespace of a nested type empty, so it has to be read after the
            // climb to the outermost type. A type in no namespace gets a name that starts with the
            // dot.
            var ns = md.GetString(type.Namespace);
            return ($"{ns}.{md.GetString(type.Name)}", ns);
        }
    }

    /// <summary>Decodes a signature into the types of this assembly that it names.</summary>
    sealed class Collector(MetadataReader md) : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        /// <summary>
        /// The answer for whatever names no type of this assembly; being empty, it adds nothing
        /// when signatures are joined.
        /// </summary>
        static readonly ImmutableArray<TypeDefinitionHandle> None = [];

        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        /// <summary>
        /// A type reference points into another assembly, which is out of scope here.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            md.GetTypeSpecification(handle).DecodeSignature(this, context);
        /// <summary>
        /// Arrays, by-reference types, pointers and pinned locals add nothing of their own, so
        /// Car[] counts as Car.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        /// <summary>
        /// Joins the generic type with its arguments, nested ones included: Dictionary&lt;Car,
        /// List&lt;Wheel&gt;&gt; gives Car and Wheel, as the two collections come from another
        /// assembly.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            typeArguments.Aggregate(genericType, (all, t) => all.AddRange(t));
        /// <summary>
        /// A bare type parameter names no type; its constraints are collected by
        /// Scan.GenericParameters.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? context, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? context, int index) => None;
        /// <summary>
        /// A function pointer counts as its return type followed by its parameter types.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ParameterTypes.Aggregate(signature.ReturnType, (all, t) => all.AddRange(t));
        /// <summary>
        /// Only the underlying type counts; the required or optional modifier attached to it is
        /// dropped.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
