namespace Trivo.Engine.UI;
/// <summary>A widget with its own short per-frame animation (press feedback); ticked until it reports settled.</summary>
internal interface IUiAnimated
{
    /// <summary>Advances by unscaled seconds; false once at rest.</summary>
    bool Tick(float dt);
}
