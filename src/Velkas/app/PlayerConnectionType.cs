namespace Velkas.App;

/// <summary>The account behind the player id.</summary>
public enum PlayerConnectionType { BASIC = 0, DEVICE_PLATFORM = 1, FACEBOOK = 2, SIGNIN_APPLE = 3, NONE = 4 }

/// <summary>The platform of the game-services account.</summary>
public enum PlatformType { IOS = 0, ANDROID = 1, EDITOR = 2, UNKNOWN = 3 }
