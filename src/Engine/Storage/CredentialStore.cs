namespace Brigade.Engine;

/// <summary>
/// Protected storage for the saved account: a few named secrets. It uses the desktop keyring where
/// one answers (libsecret's <c>secret-tool</c> with a session bus), otherwise a file in the data
/// folder that only its owner may read.
/// </summary>
public abstract class CredentialStore
{
    /// <summary>Where the secrets live, for diagnostics ("keyring" or "file").</summary>
    public abstract string Kind { get; }

    /// <summary>The secret saved under <paramref name="key"/>, or null when there is none or it cannot be read.</summary>
    public abstract string? Get(string key);

    /// <summary>Saves <paramref name="value"/> under <paramref name="key"/>; false when the storage refused it.</summary>
    public abstract bool Set(string key, string value);

    /// <summary>Forgets the secret under <paramref name="key"/>; true also when there was none.</summary>
    public abstract bool Remove(string key);

    /// <summary>
    /// The store for this machine: the keyring when <c>secret-tool</c> is installed, a session bus is
    /// announced and a lookup answers; otherwise the owner-only file "credentials.json" in <paramref name="dataFolder"/>.
    /// </summary>
    public static CredentialStore Open(string dataFolder, string application = "Brigade")
    {
        var keyring = CredentialStoreKeyring.TryOpen(application);
        return keyring is not null ? keyring : new CredentialStoreFile(Path.Combine(dataFolder, "credentials.json"));
    }

    /// <summary>The owner-only file store, whatever the machine offers.</summary>
    public static CredentialStore OpenFile(string path) => new CredentialStoreFile(path);

    /// <summary>
    /// The keyring through the given <c>secret-tool</c> program, or null when it does not answer; the
    /// caller vouches for the program, so no session bus needs to be announced.
    /// </summary>
    public static CredentialStore? OpenKeyring(string application, string secretTool) =>
        CredentialStoreKeyring.TryOpen(application, secretTool, requireBus: false);
}
