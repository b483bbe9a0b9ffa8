namespace Trivo.Game.Ui.Rewards;

using Trivo.Engine.Tweens;

/// <summary>How the icons of one reward kind burst out and fly to their counter.</summary>
public sealed class RewardItemAnimationPreset
{
    public float SpreadRadius = 160f;
    public float SpreadSpeed = 700f;
    public float ReachDuration = 0.55f;
    public float SpawnDelay = 0.03f;
    public float HoldDelay = 0.02f;
    /// <summary>0 = all at once, −1 = negative spacing, else icons leave in chunks of this size.</summary>
    public int ItemChunkSize = 1;
    public int MaxCount = 100;
    public bool SpreadAnimation = true;
    public float CoinScaleUp = 1.2f;
    public float CoinDuration = 0.2f;
    public Ease SpreadCurve = Ease.OutQuad;
    public Ease SpreadScaleCurve = Ease.OutBack;
    public Ease ScaleDownCurve = Ease.InQuad;
    public Ease MoveCurveX = Ease.InOutSine;
    public Ease MoveCurveY = Ease.InQuad;

    public float Offset(int k) => SpawnDelay * (ItemChunkSize == 0 ? 0 : ItemChunkSize == -1 ? -k : k / ItemChunkSize);
}
