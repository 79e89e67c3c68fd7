using Voxiderm.Engine;

/// <summary>The panel of promoted apps: one row per app whose icon is on disk, up to <see cref="MaxBannerLoad"/>.</summary>
public sealed class OrvantaBannerCollection : Component
{
    public int MaxBannerLoad = 5;
    public SceneObject BannerTemplate = null!;
    /// <summary>The panel that holds the rows; its first child is never removed by a rebuild.</summary>
    public Transform BannerParent = null!;
    /// <summary>True once a rebuild found an icon on disk; never reset.</summary>
    public bool isDataLaoded;
}
