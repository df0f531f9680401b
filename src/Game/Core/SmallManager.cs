/// <summary>The small service that creates the game-flow services and keeps the free-floating UI parent.</summary>
public sealed partial class SmallManager : Singleton<SmallManager>
{
    /// <summary>The AES key of the encrypted files: 32 ASCII characters, used as their UTF-8 bytes.
    /// A build setting (see <see cref="CipherSettings"/>); never log or show it.</summary>
    public static string sStrKey => CipherSettings.Key;
}
