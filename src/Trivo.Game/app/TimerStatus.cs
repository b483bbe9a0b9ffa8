/*
 * States of Timer; Start is 0, so a default value reads as running, and Timer sets Stop
 * explicitly.
 */
namespace Trivo.Game.App;
public enum TimerStatus
{
    Start = 0,
    Pause = 1,
    Stop = 2,
}
