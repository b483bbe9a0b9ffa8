namespace Trivo.Game.Level.Field;

using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Game.App;
using Trivo.Game.Ui.Sound;

/// <summary>The box's floor. It notes when the pile first lands on it (the landing sound's moment, once per level).</summary>
public sealed class Platform : Behaviour, ICollisionEnterHandler
{
    private bool _landingSoundPlayed;

    public bool HasLanded => _landingSoundPlayed;

    public void OnCollisionEnter(Collision collision)
    {
        if (_landingSoundPlayed || collision.Other.Layer != Utils.Constants.ItemsLayer) return;
        _landingSoundPlayed = true;
        SoundManager.i?.PlayOneShot(SoundName.ItemsFall);
    }
}
