using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Voxiderm.Tests.Architecture;

/// <summary>
/// The app's folders depend one way. Each folder names types of the folders below it only: a type's
/// folder is where its source file lies (read from the build's debug information), and what it
/// names is read from its compiled code (signatures, fields, attributes and every instruction).
/// </summary>
public sealed class FolderTests
{
    /// <summary>Each folder of the app, bottom first, with the folders it may name.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> MayName = new Dictionary<string, string[]>
    {
        ["platform"] = [],
        ["core"] = ["platform"],
        ["device"] = ["platform", "core"],
        ["model"] = ["platform", "core"],
        ["colour"] = ["platform", "core", "model"],
        ["Resources"] = ["platform", "core", "model", "colour"],
        ["tools"] = ["platform", "core", "model", "colour", "Resources"],
        ["sdk"] = ["platform", "core", "model", "Resources"],
        ["shell"] = ["platform", "core", "device", "model", "colour", "Resources", "tools", "sdk"],
        ["platform/desktop"] = ["platform", "core"],
        ["authoring"] = ["platform", "core", "device", "model", "colour", "Resources", "tools", "sdk", "shell", "platform/desktop"],
        ["app"] = ["platform", "core", "device", "model", "colour", "Resources", "tools", "sdk", "shell", "platform/desktop", "authoring"],
    };

    private static readonly Lazy<AppTypes> Types = new(() => AppTypes.Read(typeof(Main.Model.Character).Assembly.Location));

    [Fact]
    public void EveryFolderOfTheAppIsInTheTableAndTheTableHasNoCycle()
    {
        var seen = Types.Value.folders.Values.ToHashSet();
        Assert.Empty(seen.Except(MayName.Keys));
        // Bottom first: a folder names only folders listed before it, so no chain of names comes back.
        var order = MayName.Keys.ToList();
        foreach (var (folder, below) in MayName)
            Assert.All(below, b => Assert.True(order.IndexOf(b) < order.IndexOf(folder), $"{folder} may name {b}, which is not below it"));
    }

    [Fact]
    public void EachFolderNamesOnlyTheFoldersBelowIt()
    {
        var wrong = Types.Value.Crossings()
            .Where(c => !MayName[c.fromFolder].Contains(c.toFolder))
            .Select(c => $"{c.from} ({c.fromFolder}) names {c.to} ({c.toFolder})")
            .Distinct().Order().ToList();
        Assert.True(wrong.Count == 0, "folders named from below:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void TheReaderSeesTheNamesOfEveryKind()
    {
        // What the rule rests on: a field's type and a base type are names, a type without code
        // (an enum, an interface) has its folder, and a type named only in a signature is seen.
        var app = Types.Value;
        var names = app.NamesOf("Voxiderm.Core.ToolGate");
        Assert.Contains("Voxiderm.Engine.SceneObject", names);
        Assert.Contains("Main.SceneElement", names);
        Assert.Equal("tools", app.FolderOf("Main.Controller.UndoRedoController"));
        Assert.Equal("model", app.FolderOf("Voxiderm.Model.PaintLayer"));
        Assert.Equal("platform", app.FolderOf("Voxiderm.Platform.IAppSettings"));
        Assert.Equal("platform/desktop", app.FolderOf("Voxiderm.Platform.Desktop.DeviceSettings"));
        Assert.Contains("Voxiderm.Model.PaintLayer", app.NamesOf("Main.View.ColorPickerNewCanvas"));
    }

    /// <summary>The app's types, their folders and what each names.</summary>
    private sealed class AppTypes
    {
        public readonly Dictionary<string, string> folders = new();
        private readonly Dictionary<string, HashSet<string>> names = new();

        public string? FolderOf(string type) => folders.GetValueOrDefault(type);
        public IReadOnlySet<string> NamesOf(string type) => names.GetValueOrDefault(type) ?? new HashSet<string>();

        public IEnumerable<(string from, string fromFolder, string to, string toFolder)> Crossings()
        {
            foreach (var (from, named) in names)
            {
                if (!folders.TryGetValue(from, out var fromFolder)) continue;
                foreach (var to in named)
                    if (folders.TryGetValue(to, out var toFolder) && toFolder != fromFolder)
                        yield return (from, fromFolder, to, toFolder);
            }
        }

        public static AppTypes Read(string assemblyPath)
        {
            var app = new AppTypes();
            var documents = SourceFolders.Read(assemblyPath);
            using var module = ModuleDefinition.ReadModule(assemblyPath);
            foreach (var type in module.GetTypes())
            {
                var top = TopLevel(type);
                if (documents.TryGetValue(type.MetadataToken.ToInt32(), out var folder)) app.folders.TryAdd(top.FullName, folder);
                var set = app.names.TryGetValue(top.FullName, out var s) ? s : app.names[top.FullName] = new HashSet<string>();
                Collect(type, set);
            }
            // A nested type without code of its own lies where its declaring type lies.
            foreach (var type in module.GetTypes())
                if (!app.folders.ContainsKey(TopLevel(type).FullName) && !IsGenerated(type))
                    throw new InvalidOperationException($"the folder of {type.FullName} is not in the debug information");
            return app;
        }

        private static bool IsGenerated(TypeDefinition t) =>
            t.FullName.StartsWith('<') || t.Namespace.StartsWith("Microsoft.CodeAnalysis", StringComparison.Ordinal)
            || t.Namespace.StartsWith("System.", StringComparison.Ordinal) || t.FullName.StartsWith("System.", StringComparison.Ordinal);

        private static TypeDefinition TopLevel(TypeDefinition t)
        {
            while (t.DeclaringType != null) t = t.DeclaringType;
            return t;
        }

        /// <summary>Every type <paramref name="type"/> names, by its top-level type's full name.</summary>
        private static void Collect(TypeDefinition type, HashSet<string> into)
        {
            void Add(TypeReference? t)
            {
                while (t != null)
                {
                    switch (t)
                    {
                        case GenericInstanceType g:
                            foreach (var a in g.GenericArguments) Add(a);
                            t = g.ElementType;
                            continue;
                        case TypeSpecification wrapped:
                            t = wrapped.ElementType;
                            continue;
                        case GenericParameter:
                            return;
                    }
                    var top = t;
                    while (top.DeclaringType != null) top = top.DeclaringType;
                    into.Add(top.FullName);
                    return;
                }
            }
            void Attributes(Mono.Cecil.ICustomAttributeProvider p)
            {
                foreach (var a in p.CustomAttributes) Add(a.AttributeType);
            }
            void Method(MethodReference m)
            {
                Add(m.DeclaringType);
                Add(m.ReturnType);
                foreach (var p in m.Parameters) Add(p.ParameterType);
                if (m is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) Add(a);
            }

            Add(type.BaseType);
            Attributes(type);
            foreach (var i in type.Interfaces) Add(i.InterfaceType);
            foreach (var f in type.Fields) { Add(f.FieldType); Attributes(f); }
            foreach (var p in type.Properties) { Add(p.PropertyType); Attributes(p); }
            foreach (var e in type.Events) Add(e.EventType);
            foreach (var m in type.Methods)
            {
                Method(m);
                Attributes(m);
                if (!m.HasBody) continue;
                foreach (var v in m.Body.Variables) Add(v.VariableType);
                foreach (var instruction in m.Body.Instructions)
                    switch (instruction.Operand)
                    {
                        case TypeReference t: Add(t); break;
                        case MethodReference mr: Method(mr); break;
                        case FieldReference fr: Add(fr.DeclaringType); Add(fr.FieldType); break;
                    }
            }
        }
    }
}
