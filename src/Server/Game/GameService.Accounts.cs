using Brigade.Server.Accounts;
using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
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

    private void RegisterAccounts()
    {
        On(RequestNames.Login, Login);
        On(RequestNames.Singup, Singup);
        On(RequestNames.UpdateName, UpdateName);
    }

    private static string Error(string[] texts, int lang) => WireText.Write(new ErrorMessage { error = texts[lang is >= 0 and < 3 ? lang : 0] });

    private async Task<int> LangOf(PlayerLink link, CancellationToken ct) =>
        (await ReadAsync(link, ct).ConfigureAwait(false))?.User.lang ?? 0;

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
        if (!WireText.TryRead<AuthCommand>(body, out var auth) || auth.pass.Length > MaxPasswordLength)
            return Error(WrongLogin, lang);
        var record = await _store.FindPlayerByEmailAsync(NormalizeEmail(auth.name ?? ""), ct).ConfigureAwait(false);
        if (record is null || !PasswordHasher.Verify(auth.pass, record.PasswordHash))
            return Error(WrongLogin, lang);

        var token = AccountTokens.NewToken();
        await _store.AddTokenAsync(AccountTokens.HashOf(token), record.Id, Now, ct).ConfigureAwait(false);
        link.PlayerId = record.Id;
        link.BoundByToken = true;
        link.TokenHash = AccountTokens.HashOf(token);
        return UserReply(new PlayerContext(record), token, IsAdmin(record));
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
        if (await _store.FindPlayerByEmailAsync(email, ct).ConfigureAwait(false) is not null)
            return Error(EmailTaken, lang);

        var hash = _hasher.Hash(auth.pass!);
        try
        {
            var attached = await ChangeAsync(link, p =>
            {
                if (p.Record.Email is not null)
                    return "";
                p.Record.Email = email;
                p.Record.PasswordHash = hash;
                p.User.login = email;
                p.Changed = true;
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
        var name = body.Trim();
        if (name.Length is 0 or > MaxNameLength || name.Any(char.IsControl))
            return Task.FromResult("ERROR");
        return ChangeAsync(link, p =>
        {
            p.User.name = name;
            p.Book.nameChanges++;
            p.Changed = true;
            return "OK";
        }, ct);
    }
}
