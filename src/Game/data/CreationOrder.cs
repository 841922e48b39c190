namespace Torvan;

/// <summary>
/// Creation order of the main scene's services (lower first): the configuration loader, the trusted clock, the
/// sessions, the coin service, the economy, the logger, the progression services, every other service, and the core object last.
/// </summary>
public static class CreationOrder
{
    public const int DataLoader = -1000;
    public const int DateTimeManager = -900;
    public const int SessionsManager = -800;
    public const int CoinsService = -700;
    public const int Economy = -600;
    public const int FuelManager = -500;
    public const int NotificationManager = -450;
    public const int PlayTimeCounter = -400;
    public const int NewsIntegration = -350;
    public const int Logger = -300;
    public const int Progression = -200;
    public const int Services = 0;
    public const int Core = 1000;
}
