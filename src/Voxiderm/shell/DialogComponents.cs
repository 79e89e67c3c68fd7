namespace Main.View
{
    public sealed class NewCharacterCanvas : SceneElement { }
    public sealed class WaitingCanvas : SceneElement { }
    public sealed class ErrorCanvas : SceneElement { }
    public sealed class InfoCanvas : SceneElement { }
}
