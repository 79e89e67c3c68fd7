using System.Reflection;
using NetArchTest.Rules;

namespace Voxiderm.Tests.Architecture;

/// <summary>
/// The layers depend one way: the document library at the bottom knows no engine, no window and
/// no app; the engine knows no app and no window library; only the window backend names raylib;
/// the platform's interfaces name none of their desktop implementations, and the folders below the
/// scene builders (core, model, tools, colour, shell, sdk, device, with the system's own classes
/// that live there) reach the desktop only through those interfaces.
/// </summary>
public sealed class LayerTests
{
    private static readonly Assembly Library = typeof(Voxiderm.Skin.SkinDocument).Assembly;
    private static readonly Assembly Engine = typeof(Voxiderm.Engine.World).Assembly;
    private static readonly Assembly Backend = typeof(Voxiderm.Engine.RaylibBackend.RaylibHost).Assembly;
    private static readonly Assembly App = typeof(Main.Model.Character).Assembly;

    /// <summary>The lower folders' namespaces; the system's own namespaces, and none, are used only there.</summary>
    private const string LowerFolders = @"^(Voxiderm\.(Core|Model|Tools|Colour|Shell|Sdk|Device)|Main|Main\..+|OrvantaSdk|)$";

    public static TheoryData<string, string, string[]> Rules => new()
    {
        { "the document library", "Voxiderm.Skin", new[] { "Voxiderm.Engine", "Voxiderm.App", "Voxiderm.Model", "Main", "OrvantaSdk", "Raylib_cs" } },
        { "the engine", "Voxiderm.Engine", new[] { "Voxiderm.App", "Voxiderm.Model", "Voxiderm.Tools", "Voxiderm.Shell", "Main", "OrvantaSdk", "Raylib_cs" } },
        { "the platform's interfaces", "Voxiderm.Platform", new[] { "Voxiderm.Platform.Desktop" } },
        { "the lower folders", LowerFolders, new[] { "Voxiderm.Platform.Desktop" } },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void ALowerLayerNamesNothingAboveIt(string layer, string ns, string[] above)
    {
        var assemblies = Types.InAssemblies(new[] { Library, Engine, App });
        var types = ns.StartsWith('^')
            ? assemblies.That().ResideInNamespaceMatching(ns)
            : assemblies.That().ResideInNamespace(ns).And().DoNotResideInNamespace(ns + ".Desktop")
                .And().DoNotResideInNamespace("Voxiderm.Engine.RaylibBackend");
        Assert.NotEmpty(types.GetTypes());
        var result = types.Should().NotHaveDependencyOnAny(above).GetResult();
        Assert.True(result.IsSuccessful, $"{layer} names what lies above it: {Failing(result)}");
    }

    private static string Failing(TestResult result) => string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? Array.Empty<string>());

    [Fact]
    public void OnlyTheWindowBackendNamesRaylib()
    {
        var result = Types.InAssemblies(new[] { Library, Engine, App }).Should().NotHaveDependencyOnAny("Raylib_cs").GetResult();
        Assert.True(result.IsSuccessful, $"raylib is named outside the window backend: {Failing(result)}");
        Assert.Contains(Backend.GetReferencedAssemblies(), a => a.Name == "Raylib-cs");
    }

    [Fact]
    public void TheDocumentLibraryReferencesTheBaseLibraryAndSkiaSharpAlone()
    {
        var names = Library.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.All(names, n => Assert.True(n.StartsWith("System", StringComparison.Ordinal) || n == "netstandard" || n.StartsWith("SkiaSharp", StringComparison.Ordinal), $"the document library references {n}"));
        Assert.DoesNotContain(Engine.GetReferencedAssemblies(), a => a.Name is "Voxiderm" or "Voxiderm.Engine.Raylib" or "Raylib-cs");
    }
}
