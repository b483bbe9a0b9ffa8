namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;
using Trivo.Game.Profile;

/// <summary>A chest on the main menu that fills up (stars or levels) and is claimed when full.</summary>
public sealed class ChestMainMenuUI : UiElement
{
    public const float Width = 290f;
    public const float Height = 170f;

    private uint _current;
    private uint _goal;

    public ChestMainMenuUI(RewardType kind)
    {
        Kind = kind;
        Name = kind + "UI";
        SizeDelta = new Vector2(Width, Height);
    }

    public RewardType Kind { get; }
    public Action? OnClaimClicked { get; set; }
    public uint Current => _current;
    public uint Goal => _goal;

    public void SetCount(uint current, uint goal)
    {
        _current = current;
        _goal = goal;
    }

    public void CheckAndPlayFullAnimation(uint goal) { }

    public void Reset(uint goal, bool animate) => SetCount(0, goal);

    public void PlayCollectAnimation(uint count) { }

    public void OnStarAdded() { }

    public Sequence? AnimateCount(uint count, uint goal, float delay)
    {
        SetCount(Math.Min(count, goal), goal);
        return null;
    }

    public void OnClick() => OnClaimClicked?.Invoke();
}
