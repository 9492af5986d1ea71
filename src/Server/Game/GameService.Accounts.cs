using Brigade.Server.Accounts;
using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Microsoft.Extensions.Logging;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    public const int MaxEmailLength = 254;
    public const int MaxNameLength = 24;

    // Shown to the player as they stand; index = the player's language (Russian, English, Polish).
    private static readonly string[] WrongLogin = ["Неверная почта или пароль", "Wrong e-mail or password", "Błędny e-mail lub hasło"];
    private static readonly string[] BadEmail = ["Неверный адрес почты", "Invalid e-mail address", "Nieprawidłowy adres e-mail"];
    private static readonly string[] ShortPassword = ["Пароль должен быть от 6 до 128 символов", "The password must be 6 to 128 characters", "Hasło musi mieć od 6 do 128 znaków"];
    private static readonly string[] EmailTaken = ["Этот адрес уже зарегистрирован", "This e-mail is already registered", "Ten e-mail jest już zarejestrowany"];

    // Base texts of the language tables; the reply carries the player's language.
    public const string TooManyLoginsText = "Слишком много неудачных попыток входа. Попробуйте позже.";
    public const string ReservedEmailText = "Этот адрес нельзя зарегистрировать";
    public const string TooManyNewPlayersText = "Слишком много новых игроков с этого адреса. Попробуйте позже.";
    public const string TooManyRequestsText = "Слишком много запросов. Подождите немного.";
    public const string HashesBusyText = "Сервер сейчас занят входом других игроков. Попробуйте ещё раз.";
    public const string PlainRefusedText = "Сервер принимает с других компьютеров только защищённые соединения (TLS).";

    private static readonly Lazy<TextTables> BuiltInTexts = new(GameContent.BuiltInTexts);

    private void RegisterAccounts()
    {
        var players = Players("accounts");
        players.On(RequestNames.Login, Login);
        players.On(RequestNames.Singup, Singup);
        players.On(RequestNames.UpdateName, UpdateName);
    }


    /// <summary>
    /// The operator's administrator account: made with the configured password, or given it when the stored one
    /// differs, which ends every session of the account. Without a password only an account made before holds the role.
    /// </summary>
    public async Task PrepareAdministratorAsync(CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(_options.AdminEmail))
            return;
        var email = NormalizeEmail(_options.AdminEmail);
        if (!ValidEmail(email))
            throw new ArgumentException($"--admin: \"{_options.AdminEmail}\" is not an e-mail address");
        var existing = await _store.FindPlayerByEmailAsync(email, ct).ConfigureAwait(false);
        if (_options.AdminPassword is not { } password)
        {
            if (existing is null)
                _log.LogWarning("The administrator's account {Email} does not exist; give its password in BRIGADE_ADMIN_PASSWORD to make it", email);
            return;
        }
        if (password.Length is < MinPasswordLength or > MaxPasswordLength)
            throw new ArgumentException($"BRIGADE_ADMIN_PASSWORD: the administrator's password must be {MinPasswordLength} to {MaxPasswordLength} characters");
        if (existing is null)
        {
            await _store.CreatePlayerAsync(NewPlayer(null, email, _hasher.Hash(password)), ct).ConfigureAwait(false);
            _log.LogInformation("Administrator account {Email} made", email);
            return;
        }
        if (_hasher.Verify(password, existing.PasswordHash, out var outdated) && !outdated)
            return;
        var hash = _hasher.Hash(password);
        await _store.ChangePlayerAsync(existing.Id, r =>
        {
            r.PasswordHash = hash;
            return PlayerChange<bool>.Save(true);
        }, ct).ConfigureAwait(false);
        var ended = await _store.RemoveTokensAsync(existing.Id, null, ct).ConfigureAwait(false);
        _log.LogInformation("Administrator account {Email}: password set, {Sessions} sessions ended", email, ended);
    }

    private static string Error(string[] texts, int lang) => WireText.Write(new ErrorMessage { error = texts[lang is >= 0 and < 3 ? lang : 0] });

    /// <summary>A base text in the player's language, from the tables in force or else the built-in ones.</summary>
    private string Say(string baseText, int lang)
    {
        static string? From(TextTables tables, string text, int lang) =>
            tables.Texts.FirstOrDefault(e => e[0] == text) is { } entry
                ? lang is > 0 and < TextTables.Languages && lang < entry.Length && entry[lang].Length > 0 ? entry[lang] : entry[0]
                : null;
        return From(_content.Current.Texts, baseText, lang) ?? From(BuiltInTexts.Value, baseText, lang) ?? baseText;
    }

    /// <summary>The refusal when too many password checks wait already; nothing is counted against the player.</summary>
    private string HashesBusy(PlayerLink link, int lang)
    {
        _metrics.HashesBusy();
        _log.LogDebug("Password check from {Address} turned away: the hash queue is full", link.Address);
        return ErrorText(HashesBusyText, lang);
    }

    private string ErrorText(string baseText, int lang) => WireText.Write(new ErrorMessage { error = Say(baseText, lang) });

    private async Task<int> LangOf(PlayerLink link, CancellationToken ct) =>
        link.PlayerId is null ? 0 : (await ReadAsync(link, ct).ConfigureAwait(false))?.User.lang ?? 0;

    private static bool ValidEmail(string email)
    {
        if (email.Length is < 3 or > MaxEmailLength || email.Any(char.IsWhiteSpace) || email.Any(char.IsControl))
            return false;
        var at = email.IndexOf('@');
        return at > 0 && at == email.LastIndexOf('@') && email.IndexOf('.', at) > at + 1 && !email.EndsWith('.');
    }

    private async Task<string> Login(PlayerLink link, string body, CancellationToken ct)
    {
        var lang = await LangOf(link, ct).ConfigureAwait(false);
        var auth = WireText.TryRead<AuthCommand>(body, out var read) ? read : null;
        var ok = auth is not null && (auth.pass ?? "").Length <= MaxPasswordLength;
        var email = NormalizeEmail(auth?.name ?? "");
        if (_logins.IsLocked(email, link.Address))
        {
            _log.LogWarning("Login refused: too many failures for the account or from {Address}", link.Address);
            _metrics.LoginRefused();
            return ErrorText(TooManyLoginsText, lang);
        }
        var record = ok ? await _store.FindPlayerByEmailAsync(email, ct).ConfigureAwait(false) : null;
        var pass = ok ? auth?.pass ?? "" : "";
        // An unknown address is hashed all the same, so the time taken does not tell which accounts exist.
        var (ran, (match, outdated)) = await _hashes.TryRunAsync(() => (_hasher.Verify(pass, record?.PasswordHash, out var old), old), ct).ConfigureAwait(false);
        if (!ran)
            return HashesBusy(link, lang);
        if (!ok || record is null || !match)
        {
            _logins.Failed(email, link.Address);
            _metrics.LoginFailed();
            _log.LogInformation("Login failed from {Address}", link.Address);
            return Error(WrongLogin, lang);
        }
        if (outdated)
            await UpgradeHashAsync(record, pass, ct).ConfigureAwait(false);

        var token = AccountTokens.NewToken();
        await _store.AddTokenAsync(AccountTokens.HashOf(token), record.Id, Now, ct).ConfigureAwait(false);
        link.PlayerId = record.Id;
        link.BoundByToken = true;
        link.TokenHash = AccountTokens.HashOf(token);
        link.PendingDevice = null;
        return UserReply(new PlayerContext(record), token, IsAdmin(record));
    }

    /// <summary>A hash made with fewer iterations than are set now is made again, now that the password is known.</summary>
    private async Task UpgradeHashAsync(PlayerRecord record, string pass, CancellationToken ct)
    {
        var old = record.PasswordHash;
        var (ran, hash) = await _hashes.TryRunAsync(() => _hasher.Hash(pass), ct).ConfigureAwait(false);
        // With the gate full the old hash still serves; it is made again at a later login.
        if (!ran)
            return;
        await _store.ChangePlayerAsync(record.Id, r =>
        {
            // A password changed meanwhile stays as it was set.
            if (r.PasswordHash != old)
                return PlayerChange<bool>.Keep(false);
            r.PasswordHash = hash;
            return PlayerChange<bool>.Save(true);
        }, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Registers the e-mail. A player still known only by the device becomes that account and keeps
    /// everything; a player who already has an account gets a new, fresh one.
    /// </summary>
    private async Task<string> Singup(PlayerLink link, string body, CancellationToken ct)
    {
        var lang = await LangOf(link, ct).ConfigureAwait(false);
        if (!WireText.TryRead<AuthCommand>(body, out var auth))
            return Error(BadEmail, lang);
        var email = NormalizeEmail(auth.name ?? "");
        if (!ValidEmail(email))
            return Error(BadEmail, lang);
        if ((auth.pass ?? "").Length is < MinPasswordLength or > MaxPasswordLength)
            return Error(ShortPassword, lang);
        // The administrator's account is made by the operator alone.
        if (IsAdminEmail(email))
        {
            _log.LogWarning("Registration of the administrator's address refused, from {Address}", link.Address);
            return ErrorText(ReservedEmailText, lang);
        }
        if (await _store.FindPlayerByEmailAsync(email, ct).ConfigureAwait(false) is not null)
            return Error(EmailTaken, lang);

        var (ran, hash) = await _hashes.TryRunAsync(() => _hasher.Hash(auth.pass!), ct).ConfigureAwait(false);
        if (!ran)
            return HashesBusy(link, lang);
        try
        {
            var attached = await ChangeAsync(link, p =>
            {
                if (p.Record.Email is not null)
                    return "";
                p.Record.Email = email;
                p.Record.PasswordHash = hash;
                // From now on the account opens with its password; the device's identifier alone no longer does.
                p.Record.DeviceId = null;
                p.User.login = email;
                return "OK";
            }, ct).ConfigureAwait(false);
            if (attached == "OK")
                return "OK";
            await _store.CreatePlayerAsync(NewPlayer(null, email, hash), ct).ConfigureAwait(false);
            return "OK";
        }
        catch (DuplicateKeyException)
        {
            // Another registration of the same address won the race.
            return Error(EmailTaken, lang);
        }
    }

    private Task<string> UpdateName(PlayerLink link, string body, CancellationToken ct)
    {
        var name = CleanName(body);
        if (name.Length is 0 or > MaxNameLength || name.Any(char.IsControl))
            return Task.FromResult("ERROR");
        return ChangeAsync(link, p =>
        {
            p.User.name = name;
            p.Book.nameChanges++;
            return "OK";
        }, ct);
    }
}
