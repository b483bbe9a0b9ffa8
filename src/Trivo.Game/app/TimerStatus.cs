namespace Trivo.Game;

public enum TimerStatus
{
    Start = 0,
    Pause = 1,
    Stop = 2,
}
