namespace Trivo.Game.Level.Items;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Input;
using Trivo.Engine.Physics;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;
using Trivo.Game.App;
using Trivo.Game.Level.Session;
using Trivo.Game.Level.Vfx;
using Trivo.Game.Ui.Sound;

/// <summary>
/// A tappable item in the pile: a body with a convex hull, a renderer with an outline, its kind and
/// its state on the way through the cart. Press highlights it; releasing over the item that holds the
/// press taps it, so a finger may press one item, slide onto another and take that one.
/// </summary>
public class FruitObject : Behaviour, ICartItem, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, ICollisionEnterHandler
{
    public const float SizeIncrease = 0.15f;

    public int MeshId;
    /// <summary>The kind the item was made from; its <see cref="MeshId"/> may differ (collectables match by name, pick-ups as one).</summary>
    public Trivo.Game.Level.Kinds.ItemKind? Kind;
    public ushort InstanceID;
    public Rigidbody? Rigidbody;
    public MeshRenderer? MeshRenderer;
    public ParticleEffect? TrailVFX;
    public float OriginalScale;
    public float CartScale = 1f;
    /// <summary>Offset in a cart slot: x along the cart, y along the depth axis.</summary>
    public Vector2 CartOffset;
    public FruitState State = FruitState.IDLE;
    public bool IsGrounded;
    public Tween? MoveSequence;
    public Tween? ScaleSequence;

    protected bool _hasFallSoundPlayed;

    int ICartItem.MeshId => MeshId;
    ushort ICartItem.InstanceID => InstanceID;
    FruitState ICartItem.State { get => State; set => State = value; }
    bool ICartItem.IsGone => IsDestroyed || Node.IsDestroyed;

    CartItemKind ICartItem.Kind => this switch
    {
        BoosterObject => CartItemKind.BoosterPickUp,
        CollectableObject => CartItemKind.Collectable,
        DailyChallengeObject => CartItemKind.DailyChallenge,
        _ when GetType() == typeof(FruitObject) => CartItemKind.Plain,
        _ => CartItemKind.Special,
    };

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Func<bool> IsBoosterTutorialRunning = static () => false;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>While a booster tutorial runs, the pile does not answer the finger.</summary>
    public static Func<bool> IsBoosterTutorialRunning { get => Held.IsBoosterTutorialRunning; set => Held.IsBoosterTutorialRunning = value; }

    public bool HasFallSoundPlayed => _hasFallSoundPlayed;

    protected override void Awake()
    {
        Rigidbody = Node.GetBehaviour<Rigidbody>();
        MeshRenderer = Node.GetBehaviour<MeshRenderer>();
        Node.Layer = Utils.Constants.ItemsLayer;
        OriginalScale = Transform.LocalScale.X * (1f + SizeIncrease);
        Transform.LocalScale = new Vector3(OriginalScale);
        SetOutline(false);
        SetGrayscale(0f);
    }

    public void OnPointerDown(PointerEventData e) => Highlight();

    public void OnPointerEnter(PointerEventData e)
    {
        // The finger slid onto this item: the release now belongs to it.
        e.SetPressTarget(Node);
        Highlight();
    }

    public void OnPointerExit(PointerEventData e) => Unhighlight();

    public void OnPointerUp(PointerEventData e)
    {
        if (IsBoosterTutorialRunning()) return;
        Unhighlight();
        if (e.CurrentTarget == Node && e.PressTarget == Node) OnClick();
    }

    public void Highlight()
    {
        if (State != FruitState.IDLE || IsBoosterTutorialRunning()) return;
        Transform.LocalScale = new Vector3(OriginalScale * 1.15f);
        SetOutline(true);
    }

    public void Unhighlight()
    {
        if (State != FruitState.IDLE) return;
        SetOutline(false);
        Transform.LocalScale = new Vector3(OriginalScale);
    }

    public virtual void OnClick()
    {
        if (State != FruitState.IDLE) return;
        GameManager.Instance?.OnMeshSelected(this);
    }

    public void SetOutline(bool on)
    {
        if (MeshRenderer != null) MeshRenderer.Outline = on;
    }

    /// <summary>0 full colour, 1 grey.</summary>
    public void SetGrayscale(float value)
    {
        if (MeshRenderer != null) MeshRenderer.GrayscaleEffect = value;
    }

    /// <summary>Physics off and out of the pile: no collisions, no gravity, moved by tweens only.</summary>
    public void FreezeBody()
    {
        if (Rigidbody == null) return;
        Rigidbody.DetectCollisions = false;
        Rigidbody.UseGravity = false;
        Rigidbody.IsKinematic = true;
    }

    /// <summary>Back to a plain pile item: animations killed, physics on, idle, normal size.</summary>
    public void Reset()
    {
        MoveSequence?.Kill();
        ScaleSequence?.Kill();
        MoveSequence = null;
        ScaleSequence = null;
        Transform.KillTweens();
        if (Rigidbody != null)
        {
            Rigidbody.DetectCollisions = true;
            Rigidbody.UseGravity = true;
            Rigidbody.IsKinematic = false;
        }
        IsGrounded = false;
        State = FruitState.IDLE;
        Node.Layer = Utils.Constants.ItemsLayer;
        Transform.LocalScale = new Vector3(OriginalScale);
    }

    /// <summary>
    /// Jumps back into the pile from the cart: on the layer that passes the box's near wall until it
    /// touches the pile or the floor, pushed up and towards the middle of the box, spinning.
    /// </summary>
    public void ThrowBack()
    {
        Reset();
        Node.Layer = Utils.Constants.NoBottomWallLayer;
        var random = App.Random;
        float rx = (float)random.NextDouble() - 0.5f;
        float rz = (float)random.NextDouble() - 0.5f;
        int force = random.Next(10, 15);
        var position = Transform.Position + new Vector3(0f, 1.6f, 0f);
        if (Rigidbody != null) Rigidbody.MovePosition(position);
        else Transform.Position = position;
        // Pushed a little off its centre so it tumbles on the way back.
        var lever = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
        Rigidbody?.AddForceAtPosition(new Vector3(rx - position.X, force, rz - position.Z), position + lever, ForceMode.Impulse);
    }

    public void OnCollisionEnter(Collision collision)
    {
        int otherLayer = collision.Other.Layer;
        if (Node.Layer == Utils.Constants.NoBottomWallLayer)
        {
            if (otherLayer == Utils.Constants.ItemsLayer || otherLayer == Utils.Constants.PlatformAndWalls)
            {
                Node.Layer = Utils.Constants.ItemsLayer;
                Utils.Platform.Vibrate(40, 10);
            }
            return;
        }
        if (otherLayer == Utils.Constants.PlatformAndWalls)
        {
            if (_hasFallSoundPlayed) return;
            IsGrounded = true;
            SoundManager.i?.PlayOneShot(SoundName.SingleItemFall, 0.8f, true);
            _hasFallSoundPlayed = true;
            return;
        }
        if (collision.Other.GetBehaviour<FruitObject>() is { IsGrounded: true })
        {
            IsGrounded = true;
            _hasFallSoundPlayed = true;
        }
    }

    protected override void OnDestroy()
    {
        MoveSequence?.Kill();
        ScaleSequence?.Kill();
        Transform.KillTweens();
    }
}
