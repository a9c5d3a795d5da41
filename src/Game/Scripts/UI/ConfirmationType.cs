namespace Dunmarrow.Game.UI;

/// <summary>The yes/no questions the game asks before acting.</summary>
public enum ConfirmationType
{
    SaveBackup = 0,
    RestoreBackup = 1,
    ConfirmReturnMenu = 2,
    ConfirmQuit = 3,
    ConfirmSignOut = 4,
}
