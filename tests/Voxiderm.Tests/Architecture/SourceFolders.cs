using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Voxiderm.Tests.Architecture;

/// <summary>Where the app's types are written, read from the build's debug information.</summary>
internal static class SourceFolders
{
    /// <summary>
    /// The folder below src/Voxiderm of each type definition (by metadata token): the file of its
    /// methods' code, or, for a type without code (an enum, an interface), the file the compiler
    /// names for it in the debug information.
    /// </summary>
    public static Dictionary<int, string> Read(string assemblyPath)
    {
        var found = new Dictionary<int, string>();
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(assemblyPath, ".pdb")));
        var pdb = pdbProvider.GetMetadataReader();
        var typeDocuments = new Guid("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
        string? Folder(DocumentHandle d) => FolderOfPath(pdb.GetString(pdb.GetDocument(d).Name));
        foreach (var th in md.TypeDefinitions)
        {
            var td = md.GetTypeDefinition(th);
            string? folder = null;
            foreach (var mh in td.GetMethods())
            {
                var info = pdb.GetMethodDebugInformation(mh.ToDebugInformationHandle());
                if (!info.Document.IsNil) folder = Folder(info.Document);
                else if (!info.SequencePointsBlob.IsNil)
                    folder = info.GetSequencePoints().Select(p => Folder(p.Document)).FirstOrDefault(f => f != null);
                if (folder != null) break;
            }
            if (folder == null)
                foreach (var ch in pdb.GetCustomDebugInformation(th))
                {
                    var cdi = pdb.GetCustomDebugInformation(ch);
                    if (pdb.GetGuid(cdi.Kind) != typeDocuments) continue;
                    var blob = pdb.GetBlobReader(cdi.Value);
                    while (blob.RemainingBytes > 0 && folder == null)
                        folder = Folder(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
                }
            if (folder != null) found[MetadataTokens.GetToken(th)] = folder;
        }
        return found;
    }

    /// <summary>The app's folder of a source path (platform/desktop counts apart from platform); null outside the app's own sources.</summary>
    private static string? FolderOfPath(string path)
    {
        path = path.Replace('\\', '/');
        const string marker = "/src/Voxiderm/";
        int at = path.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return null;
        var parts = path[(at + marker.Length)..].Split('/');
        if (parts.Length < 2 || parts[0] is "obj" or "bin") return null;
        return parts[0] == "platform" && parts.Length > 2 && parts[1] == "desktop" ? "platform/desktop" : parts[0];
    }
}
