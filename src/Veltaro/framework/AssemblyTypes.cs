using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Veltaro;

/// <summary>
/// The types of an assembly that derive from, or implement, a type of that same assembly, found from its metadata:
/// only those types are loaded. Loading every type of the game to test each one, as <see cref="Assembly.GetTypes"/>
/// does, is a good part of the start-up; the metadata names each type's base and interfaces without loading it.
/// </summary>
internal static class AssemblyTypes
{
    /// <summary>
    /// Every type of <paramref name="assembly"/> that <paramref name="target"/> is assignable from (the target itself
    /// included), in the order <see cref="Assembly.GetTypes"/> gives them. A target of another assembly, or an assembly
    /// whose file cannot be read, is answered from <see cref="Assembly.GetTypes"/>.
    /// </summary>
    public static IReadOnlyList<Type> AssignableTo(Assembly assembly, Type target)
    {
        if (target.Assembly != assembly || target.IsGenericType || !TryReadCandidates(assembly, target, out List<int>? tokens))
            return assembly.GetTypes().Where(target.IsAssignableFrom).ToList();
        Module module = assembly.ManifestModule;
        var found = new List<Type>(tokens.Count);
        foreach (int token in tokens)
        {
            Type t = module.ResolveType(token);
            if (target.IsAssignableFrom(t))
                found.Add(t);
        }
        return found;
    }

    private static bool TryReadCandidates(Assembly assembly, Type target, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<int>? tokens)
    {
        tokens = null;
        string path = assembly.Location;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return false;
        try
        {
            using FileStream stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            MetadataReader md = pe.GetMetadataReader();
            var targetHandle = (TypeDefinitionHandle)MetadataTokens.EntityHandle(target.MetadataToken);
            var reaches = new Dictionary<TypeDefinitionHandle, bool>();
            tokens = [];
            foreach (TypeDefinitionHandle h in md.TypeDefinitions)
            {
                if (Reaches(md, h, targetHandle, reaches))
                    tokens.Add(MetadataTokens.GetToken(h));
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Whether the type is the target, implements it, or has a base of this assembly that does.</summary>
    private static bool Reaches(MetadataReader md, TypeDefinitionHandle h, TypeDefinitionHandle target, Dictionary<TypeDefinitionHandle, bool> known)
    {
        if (h == target)
            return true;
        if (known.TryGetValue(h, out bool answer))
            return answer;
        // a cycle cannot be in valid metadata; guarded all the same
        known[h] = false;
        TypeDefinition type = md.GetTypeDefinition(h);
        bool reaches = false;
        foreach (InterfaceImplementationHandle i in type.GetInterfaceImplementations())
        {
            if (DefinitionOf(md, md.GetInterfaceImplementation(i).Interface) is { } iface && Reaches(md, iface, target, known))
            {
                reaches = true;
                break;
            }
        }
        if (!reaches && DefinitionOf(md, type.BaseType) is { } baseType)
            reaches = Reaches(md, baseType, target, known);
        known[h] = reaches;
        return reaches;
    }

    /// <summary>The type of this assembly a base or interface names (a generic one by its definition); null for another assembly's.</summary>
    private static TypeDefinitionHandle? DefinitionOf(MetadataReader md, EntityHandle handle)
    {
        if (handle.IsNil)
            return null;
        if (handle.Kind == HandleKind.TypeDefinition)
            return (TypeDefinitionHandle)handle;
        if (handle.Kind != HandleKind.TypeSpecification)
            return null;
        BlobReader blob = md.GetBlobReader(md.GetTypeSpecification((TypeSpecificationHandle)handle).Signature);
        if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance)
            return null;
        blob.ReadSignatureTypeCode();
        EntityHandle definition = blob.ReadTypeHandle();
        return definition.Kind == HandleKind.TypeDefinition ? (TypeDefinitionHandle)definition : null;
    }
}
