using Main.View;
using Voxiderm.Engine;

namespace Main.Model
{
    /// <summary>
    /// The skin in two forms: the 64x64 skin image with its flat copy <see cref="colorMaps"/>, and
    /// the cells of the faces. Loading writes the image and pushes it into the cells; painting
    /// changes only the cells, which are written back into the image when the skin is saved.
    /// </summary>
    public sealed class Character : SceneElement
    {
        public const int SkinSize = 64;

        public Texture2D skin = null!;
        public Transform head = null!, body = null!, leftArm = null!, rightArm = null!, leftLeg = null!, rightLeg = null!;
        public Transform headCloth = null!, bodyCloth = null!, leftArmCloth = null!, rightArmCloth = null!, leftLegCloth = null!, rightLegCloth = null!;
        public Color[] colorMaps = Array.Empty<Color>();
        public BodyPart[] bodyParts = Array.Empty<BodyPart>();
        public Texture2D steveTexture = null!;
        public Texture2D blankTexture = null!;
        public string mcpeCustomSkinPath = "games/com.mojang/minecraftpe/custom.png";
        public string mcpeCustomSkinFolderPath = "games/com.mojang/minecraftpe";
        public bool tryAutoLoad;

        protected override void Awake()
        {
            InitDefaultSkin();
            InitBodyParts();
            tryAutoLoad = false;
        }

        private void InitDefaultSkin()
        {
            skin = world.Resources.LoadImage("Skins/empty");
            blankTexture = world.Resources.LoadImage("Skins/blank");
            steveTexture = world.Resources.LoadImage("Skins/steve");
            LoadSteveSkin();
        }

        private void InitBodyParts() =>
            bodyParts = gameObject.GetComponentsInChildren<BodyPart>(includeInactive: true).ToArray();

        /// <summary>Texel (i, j) as of the last refresh of <see cref="colorMaps"/>.</summary>
        public Color GetColor(int i, int j) => colorMaps[i + j * skin.width];

        public void RefreshColorMaps() => colorMaps = skin.GetPixels();

        /// <summary>A snapshot of the skin from the cells; texels no built face covers are (0, 0, 0, 0).</summary>
        public Color[,] CurrentPixelColors()
        {
            var snapshot = new Color[SkinSize, SkinSize];
            foreach (var face in bodyParts)
                for (int i = 0; i < face.width; i++)
                    for (int j = 0; j < face.height; j++)
                        Colorize(snapshot, face, i, j);
            return snapshot;
        }

        public void Colorize(Color[,] snapshot, BodyPart face, int i, int j)
        {
            var c = face.GetPixelColor(i, j);
            if (c == Color.Clear) return;
            snapshot[face.skinX + i, face.skinY + j] = c;
        }

        /// <summary>Writes every texel of the skin image from a snapshot of the cells.</summary>
        public void UpdateSkinFromPixels()
        {
            var s = CurrentPixelColors();
            for (int x = 0; x < SkinSize; x++)
                for (int y = 0; y < SkinSize; y++)
                    skin.SetPixel(x, y, s[x, y]);
            RefreshColorMaps();
        }

        /// <summary>Loads the default skin into the image; the cells are refreshed by the caller.</summary>
        public void LoadSteveSkin()
        {
            steveTexture = world.Resources.LoadImage("Skins/steve");
            Paint64x64TextureOnSkin(steveTexture);
            RefreshColorMaps();
        }

        /// <summary>Copies a 64x64 image texel by texel, alpha included; any other size is ignored.</summary>
        public void Paint64x64TextureOnSkin(Texture2D source)
        {
            if (source.width != SkinSize || source.height != SkinSize) return;
            for (int x = 0; x < SkinSize; x++)
                for (int y = 0; y < SkinSize; y++)
                    skin.SetPixel32(x, y, source.GetPixel32(x, y));
        }

        /// <summary>Every face whose cells are built shows the current <see cref="colorMaps"/>.</summary>
        public void RefreshBuiltFaces()
        {
            foreach (var face in bodyParts)
                if (face.HasPixelsData()) face.RefreshSkinData();
        }
    }
}
