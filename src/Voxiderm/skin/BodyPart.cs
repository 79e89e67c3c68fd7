using System.Numerics;
using Main.Model;
using Voxiderm.Engine;

namespace Main.View
{
    /// <summary>One rectangular face of the model: a grid of cells showing the texels of its rectangle.</summary>
    // Faces build their cells before any other first-frame hook runs, so nothing (the clothing
    // toggle above all) can hide a face before its cells exist: a save never sees unbuilt faces.
    [ExecutionOrder(-100)]
    public sealed class BodyPart : SceneElement
    {
        public const float CellSpacing = 0.2f;
        public const float CellScale = 0.2f;

        public int width;
        public int height;
        public int skinX;
        public int skinY;
        public SceneObject pixelTemplate = null!;
        public bool isClothing;
        private Character character = null!;
        private Pixel[,]? pixels;

        protected override void Start()
        {
            character = scene.view.character;
            InitPixels();
            RefreshSkinData();
        }

        public void InitPixels()
        {
            pixels = new Pixel[width, height];
            for (int i = 0; i < width; i++)
                for (int j = 0; j < height; j++)
                {
                    var cell = world.Instantiate(pixelTemplate);
                    cell.transform.SetParent(transform, false);
                    cell.transform.LocalPosition = new Vector3(CellSpacing * i, CellSpacing * j, 0);
                    cell.transform.Rotation = transform.Rotation;
                    cell.transform.LocalScale = new Vector3(CellScale, CellScale, 1);
                    var p = cell.GetComponent<Pixel>()!;
                    p.i = i;
                    p.j = j;
                    p.parent = this;
                    p.isClothing = isClothing;
                    pixels[i, j] = p;
                }
        }

        public bool HasPixelsData() => pixels != null;

        public void RefreshSkinData()
        {
            if (pixels == null) return;
            for (int i = 0; i < width; i++)
                for (int j = 0; j < height; j++)
                {
                    var c = character.GetColor(skinX + i, skinY + j);
                    pixels[i, j].ChangeColor(c);
                    pixels[i, j].SetDefaultColor(c);
                }
        }

        public void PainAllPixels(Color color)
        {
            if (pixels == null) return;
            foreach (var p in pixels) p.ChangeColor(color);
        }

        public void SetPixelColor(int i, int j, Color color)
        {
            if (pixels == null || (uint)i >= (uint)width || (uint)j >= (uint)height) return;
            var p = pixels[i, j];
            if (p == null || p.isDestroyed) return;
            p.ChangeColor(color);
        }

        /// <summary>
        /// Writes every cell's colour into a snapshot at its texel, leaving the entry alone where the
        /// cell is transparent black or missing: what <see cref="GetPixelColor"/> and the snapshot's
        /// rule give cell by cell, in one pass.
        /// </summary>
        public void CopyInto(Color[,] snapshot)
        {
            if (pixels == null) return;
            for (int i = 0; i < width; i++)
                for (int j = 0; j < height; j++)
                {
                    var p = pixels[i, j];
                    if (p == null || p.isDestroyed) continue;
                    if (p.r * p.r + p.g * p.g + p.b * p.b + p.a * p.a < 1e-10f) continue;
                    snapshot[skinX + i, skinY + j] = new Color(p.r, p.g, p.b, p.a);
                }
        }

        /// <summary>Cell [i, j], unchecked.</summary>
        public Pixel GetPixel(int i, int j) => pixels![i, j];

        public Color GetPixelColor(int i, int j)
        {
            if (pixels == null || (uint)i >= (uint)width || (uint)j >= (uint)height) return Color.Clear;
            var p = pixels[i, j];
            return p == null || p.isDestroyed ? Color.Clear : p.GetColor();
        }
    }
}
