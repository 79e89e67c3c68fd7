using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>The texel under the pointer alone.</summary>
    public sealed class SingleCell : IStrokeShape
    {
        public void Collect(Texel hit, SkinCells cells, List<Texel> into) => into.Add(hit);
        public void EndStroke() { }
    }

    /// <summary>Every texel of the face under the pointer.</summary>
    public sealed class WholeFace : IStrokeShape
    {
        public void Collect(Texel hit, SkinCells cells, List<Texel> into)
        {
            var face = cells.FaceAt(hit.x, hit.y);
            if (face == null) return;
            for (int i = 0; i < face.width; i++)
                for (int j = 0; j < face.height; j++)
                    into.Add(new Texel(face.skinX + i, face.skinY + j));
        }

        public void EndStroke() { }
    }
}
