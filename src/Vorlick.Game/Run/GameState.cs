namespace Vorlick.Game.Run;

/// <summary>The states of a run.</summary>
public enum eGameState
{
    Activate = 0,
    Main = 1,
    Intro = 2,
    Start = 3,
    Pause = 4,
    Revive = 5,
    Clear = 6,
    Over = 7,
    /// <summary>Declared; nothing enters it.</summary>
    Reset = 8,
}

/// <summary>The game's callback without arguments or result.</summary>
public delegate void Func();
