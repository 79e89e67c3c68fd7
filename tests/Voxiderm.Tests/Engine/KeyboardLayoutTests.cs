using Raylib_cs;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Tests.Engine;

/// <summary>How the window backend names a key that types a character, from its place and what it types there.</summary>
public class KeyboardLayoutTests
{
    public static TheoryData<string, KeyboardKey, ulong, KeyCode> Keys => new()
    {
        { "German z, at the place of the US y", KeyboardKey.Y, 'z', KeyCode.Z },
        { "German -, at the place of the US /", KeyboardKey.Slash, '-', KeyCode.Minus },
        { "German +, which has no code", KeyboardKey.RightBracket, '+', KeyCode.None },
        { "German ß, at the place of the US -", KeyboardKey.Minus, 0xdf, KeyCode.None },
        { "German dead acute, at the place of the US =", KeyboardKey.Equal, 0xfe51, KeyCode.None },
        { "French a, at the place of the US q", KeyboardKey.Q, 'a', KeyCode.A },
        { "French m, at the place of the US ;", KeyboardKey.Semicolon, 'm', KeyCode.M },
        { "French comma, at the place of the US m", KeyboardKey.M, ',', KeyCode.None },
        { "Russian ze keeps the letter of its place", KeyboardKey.P, 0x6da, KeyCode.P },
        { "US =", KeyboardKey.Equal, '=', KeyCode.Equals },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void AKeyIsNamedByWhatItTypes(string what, KeyboardKey place, ulong keysym, KeyCode expected) =>
        Assert.True(expected == KeyboardLayout.CodeFor(place, keysym), what);
}
