using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using ModuleDefinition = Mono.Cecil.ModuleDefinition;
using TypeDefinition = Mono.Cecil.TypeDefinition;

namespace Halcyon.Tests.Architecture;

/// <summary>The game's layers from the bottom up; a layer may use the ones below it and never one above.</summary>
internal enum Layer { Core, Rules, Music, Services, Screens, Boot }

/// <summary>Where one outermost type of the game is written: its source files, relative to the game's folder.</summary>
internal sealed record TypeSource(TypeDefinition Type, IReadOnlyList<string> Files)
{
    /// <summary>The layers of the files' top folders; a type in no layer's folder has none.</summary>
    public IReadOnlyList<Layer> Layers { get; } = Files.Select(SourceLayers.LayerOf).OfType<Layer>().Distinct().ToList();

    public override string ToString() =>
        $"{Type.FullName} in {string.Join(", ", Files)} ({string.Join(", ", Layers.Select(l => l.ToString().ToLowerInvariant()).DefaultIfEmpty("no layer"))})";
}

/// <summary>
/// The game's assembly read once, with the source files of each of its outermost types taken from the portable
/// symbol file beside it (the documents of its methods, and those the compiler records for types without code).
/// Types made by source generators or the compiler, with no file under the game's folder, are left out.
/// </summary>
internal sealed class SourceLayers
{
    private const string GameFolder = "src/Halcyon/";
    private static readonly Guid TypeDocumentsKind = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    public static readonly Lazy<SourceLayers> Game = new(() => Read(typeof(GameServices).Assembly.Location));

    private SourceLayers(IReadOnlyList<TypeSource> types) => Types = types;

    /// <summary>Every outermost type that has a source file in the game's folder.</summary>
    public IReadOnlyList<TypeSource> Types { get; }

    /// <summary>The layer a file (relative to the game's folder) belongs to, from its top folder.</summary>
    public static Layer? LayerOf(string file)
    {
        int slash = file.IndexOf('/');
        if (slash < 0) return null;
        var folder = file[..slash];
        foreach (var layer in Enum.GetValues<Layer>())
            if (folder.Equals(layer.ToString(), StringComparison.OrdinalIgnoreCase)) return layer;
        return null;
    }

    private static SourceLayers Read(string assemblyPath)
    {
        var module = ModuleDefinition.ReadModule(assemblyPath);
        using var symbols = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(assemblyPath, ".pdb")));
        var files = FilesByTypeRow(module, symbols.GetMetadataReader());
        var types = new List<TypeSource>();
        foreach (var type in module.Types)
        {
            var own = new SortedSet<string>(StringComparer.Ordinal);
            Collect(type, files, own);
            if (own.Count > 0) types.Add(new TypeSource(type, own.ToList()));
        }
        return new SourceLayers(types);
    }

    private static void Collect(TypeDefinition type, Dictionary<int, HashSet<string>> files, SortedSet<string> into)
    {
        if (files.TryGetValue((int)type.MetadataToken.RID, out var own)) into.UnionWith(own);
        foreach (var nested in type.NestedTypes) Collect(nested, files, into);
    }

    // The symbol file knows methods, not types: a type's files are those of its methods, plus the ones recorded for it directly.
    private static Dictionary<int, HashSet<string>> FilesByTypeRow(ModuleDefinition module, MetadataReader symbols)
    {
        var typeOfMethod = new Dictionary<int, int>();
        foreach (var type in module.GetTypes())
            foreach (var method in type.Methods)
                typeOfMethod[(int)method.MetadataToken.RID] = (int)type.MetadataToken.RID;

        var files = new Dictionary<int, HashSet<string>>();
        void Add(int typeRow, DocumentHandle document)
        {
            if (document.IsNil) return;
            var file = GameFile(symbols.GetString(symbols.GetDocument(document).Name));
            if (file == null) return;
            if (!files.TryGetValue(typeRow, out var set)) files[typeRow] = set = new HashSet<string>();
            set.Add(file);
        }

        foreach (var handle in symbols.MethodDebugInformation)
        {
            if (!typeOfMethod.TryGetValue(MetadataTokens.GetRowNumber(handle), out int typeRow)) continue;
            var info = symbols.GetMethodDebugInformation(handle);
            if (!info.Document.IsNil) Add(typeRow, info.Document);
            else if (!info.SequencePointsBlob.IsNil)
                foreach (var point in info.GetSequencePoints()) Add(typeRow, point.Document);
        }
        foreach (var handle in symbols.CustomDebugInformation)
        {
            var info = symbols.GetCustomDebugInformation(handle);
            if (info.Parent.Kind != HandleKind.TypeDefinition || symbols.GetGuid(info.Kind) != TypeDocumentsKind) continue;
            int typeRow = MetadataTokens.GetRowNumber((TypeDefinitionHandle)info.Parent);
            var blob = symbols.GetBlobReader(info.Value);
            while (blob.RemainingBytes > 0) Add(typeRow, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
        }
        return files;
    }

    // A document path made when the game was built, wherever its clone was; null for generated files under obj/.
    private static string? GameFile(string document)
    {
        var path = document.Replace('\\', '/');
        int at = path.LastIndexOf(GameFolder, StringComparison.Ordinal);
        if (at < 0) return null;
        var file = path[(at + GameFolder.Length)..];
        return file.StartsWith("obj/", StringComparison.Ordinal) ? null : file;
    }
}
