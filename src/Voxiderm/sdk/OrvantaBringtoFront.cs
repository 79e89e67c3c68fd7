using Voxiderm.Engine;

namespace OrvantaSdk
{
    /// <summary>Brings its object in front of its siblings whenever it is enabled.</summary>
    public sealed class OrvantaBringtoFront : Component
    {
        protected override void OnEnable() => transform.SetAsLastSibling();
    }
}
