using Voxiderm.Engine;

namespace Voxiderm.Tools;

/// <summary>The controllers of the tool modes of one editor, assigned in the scene; the tool table names each mode's.</summary>
public sealed class ToolSet
{
    public CameraController camera = null!;
    public PencilController pencil = null!;
    public BucketController bucket = null!;
    public EraserController eraser = null!;
    public DropperController dropper = null!;
    public NoiseController noise = null!;
    public SelectionController select = null!;
    public ShapeController shape = null!;
}
