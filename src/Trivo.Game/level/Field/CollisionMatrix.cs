namespace Trivo.Game.Level.Field;

using Trivo.Engine.Physics;
using Trivo.Game.App;

/// <summary>Which physics layers of the play field pass through each other.</summary>
public static class CollisionMatrix
{
    public static void Setup(PhysicsWorld physics)
    {
        // Items thrown back from the cart pass the box's near wall.
        physics.IgnoreLayerCollision(Utils.Constants.NoBottomWallLayer, Utils.Constants.BottomWallLayer);
        // Items blown up by the dryer pass through each other.
        physics.IgnoreLayerCollision(Utils.Constants.NoItemsLayer, Utils.Constants.ItemsLayer);
    }
}
