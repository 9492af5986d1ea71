using Brigade.Server.Limits;

namespace Brigade.Server.Accounts;

/// <summary>
/// Failed logins by account and by address. An account or an address that failed too often within the
/// window is refused before its password is looked at, so a right guess inside a lock-out counts for nothing.
/// </summary>
public sealed class LoginGuard(ServerOptions options)
{
    private readonly WindowCounter _accounts = new(options.LoginFailuresPerAccount, options.LoginFailureWindow, options.Clock);
    private readonly WindowCounter _addresses = new(options.LoginFailuresPerAddress, options.LoginFailureWindow, options.Clock);

    public bool IsLocked(string account, string address) => _accounts.IsFull(account) || _addresses.IsFull(address);

    public void Failed(string account, string address)
    {
        _accounts.Add(account);
        _addresses.Add(address);
    }
}
