namespace Trivo.Game.Ui.MainMenu;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Ui;

/// <summary>
/// The centre of the home screen: the next level's tray with a little pile of its items, the level
/// number on a ribbon and the hard-level mark. The items bob gently so the screen feels alive.
/// </summary>
public sealed class LevelCard : UiElement
{
    public const float Width = 440f;
    public const float Height = 350f;
    private const int PileSize = 9;

    // A loose heap: (x, y, size, tilt) in tray units, bottom of the heap first.
    private static readonly (float X, float Y, float Size, float Tilt)[] Heap =
    [
        (-116f, 46f, 112f, -12f), (0f, 56f, 120f, 6f), (116f, 44f, 112f, 14f),
        (-62f, -2f, 116f, 10f), (60f, 2f, 116f, -8f), (-138f, -36f, 98f, -20f),
        (138f, -40f, 100f, 18f), (-8f, -52f, 110f, -4f), (0f, 10f, 0f, 0f),
    ];

    private readonly Image[] _items = new Image[PileSize];
    private readonly Text _level;
    private int _shownLevel = -1;

    public LevelCard()
    {
        Name = "LevelCard";
        SizeDelta = new Vector2(Width, Height);
        var tray = Add(new Image
        {
            Name = "Tray",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, 26f),
            SizeDelta = new Vector2(Width, Height - 60f),
            Color = Palette.BoxFloor,
            BorderWidth = 16f,
            BorderColor = Palette.BoxWall,
            CornerRadius = 44f,
            Shadow = new UiShadow(new Vector2(0f, 10f), 22f, new Color(0f, 0f, 0f, 0.28f)),
            RaycastTarget = false,
        });
        for (int i = 0; i < PileSize; i++)
        {
            var (x, y, size, tilt) = Heap[i];
            _items[i] = tray.Add(new Image
            {
                Name = "Item" + i,
                Anchor = Anchors.Center,
                Pivot = Anchors.Center,
                AnchoredPosition = new Vector2(x, y + 8f),
                SizeDelta = new Vector2(size, size),
                Rotation = tilt,
                PreserveAspect = true,
                RaycastTarget = false,
                Visible = size > 0f,
            });
        }
        var ribbon = Add(new Image
        {
            Name = "LevelRibbon",
            Anchor = Anchors.Top,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, 34f),
            SizeDelta = new Vector2(300f, 90f),
            Color = Palette.Ribbon,
            EdgeColor = Palette.RibbonEdge,
            EdgeHeight = 10f,
            CornerRadius = 30f,
            Shadow = new UiShadow(new Vector2(0f, 5f), 10f, new Color(0f, 0f, 0f, 0.25f)),
            RaycastTarget = false,
        });
        _level = ribbon.Add(UiLook.Label("", Palette.TitleSize * 0.85f).OnColour(4f));
        _level.AnchorMin = Vector2.Zero;
        _level.AnchorMax = new Vector2(1f, 0.92f);
        _level.SizeDelta = new Vector2(-30f, 0f);
        _level.BestFit = true;
        _level.MinFontSize = 28f;
        Tag = Add(new LevelTagBadge { Anchor = Anchors.Bottom, Pivot = Anchors.Center, AnchoredPosition = new Vector2(0f, -34f) });
    }

    public Text LevelLabel => _level;
    public LevelTagBadge Tag { get; }

    /// <summary>Shows a level: its number, its tag and a heap of its goal and filler kinds.</summary>
    public void Show(int level, LevelDescriptor? descriptor)
    {
        _level.Content = "Level " + level.ToString(CultureInfo.InvariantCulture);
        Tag.Show(descriptor?.LevelTag ?? LevelTag.VeryEasy);
        if (level == _shownLevel) return;
        _shownLevel = level;
        var kinds = KindsOf(descriptor);
        for (int i = 0; i < PileSize; i++)
        {
            var image = _items[i];
            image.KillTweens();
            if (Heap[i].Size <= 0f || kinds.Count == 0)
            {
                image.Visible = false;
                continue;
            }
            image.Visible = true;
            image.Texture = ItemKinds.Preview(kinds[i % kinds.Count]);
            var home = new Vector2(Heap[i].X, Heap[i].Y + 8f);
            image.AnchoredPosition = home;
            float lift = 5f + 3f * (i % 3);
            image.MoveTo(home - new Vector2(0f, lift), 1.4f + 0.23f * i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    // Goals first (they sit on top of the heap), then fillers; the generic kinds when there is no level.
    private static List<ItemKind> KindsOf(LevelDescriptor? descriptor)
    {
        var kinds = new List<ItemKind>(PileSize);
        if (descriptor != null)
        {
            foreach (var o in descriptor.Obstacles) Take(kinds, o.MeshDescriptor.MeshId);
            foreach (var o in descriptor.Objectives) Take(kinds, o.meshDescriptor.MeshId);
        }
        if (kinds.Count == 0)
            for (int i = 0; i < ItemKinds.Matchable.Count && kinds.Count < PileSize; i += 5) kinds.Add(ItemKinds.Matchable[i]);
        // Draw order puts later heap places on top: let the goals land there.
        kinds.Reverse();
        return kinds;
    }

    private static void Take(List<ItemKind> kinds, int meshId)
    {
        if (kinds.Count < PileSize && ItemKinds.Get(meshId) is { } kind && !kinds.Contains(kind)) kinds.Add(kind);
    }
}
