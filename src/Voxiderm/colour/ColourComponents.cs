namespace Main.Controller
{
    public sealed class ColorController : SceneElement { }
}

namespace Main.View
{
    public sealed class ColorPickerNewCanvas : SceneElement { }
    public sealed class ColorGridCanvas : SceneElement { }
    public sealed class ColorOptionCanvas : SceneElement { }
}
