using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Brigade.Wire.Protocol;

namespace GameModel;

public sealed partial class Model
{
    // ---- content saving ----

    /// <summary>Sends edited content; the reply is not read.</summary>
    /// <summary>Sends edited content; the reply ("OK" when the server took it) is kept in <see cref="saveDataResult"/>.</summary>
    public IEnumerator saveData(string URL, string json)
    {
        saveDataResult = "";
        yield return send(URL, json, reply => saveDataResult = reply);
    }

    public IEnumerator saveCards()
    {
        if (currentEditorCard is not { } card)
        {
            yield break;
        }
        yield return saveData(RequestNames.UpdateCardJson + D(card.id), toJSON(card));
    }

    public IEnumerator saveBackpackContent() => saveData(RequestNames.UpdateBackpackContent, toJSON(rules.backpackContent));

    public IEnumerator saveLevels() => saveData(RequestNames.UpdateLevels, toJSON(rules.levels));

    public IEnumerator saveRulesPart() => saveData(RequestNames.UpdateRulesPart, rulesPartJson());

    /// <summary>The eight editable parts of the rules, as one object with the keys in a fixed order.</summary>
    internal string rulesPartJson() => rulesPartJson(rules);

    // ---- role and players ----

    public IEnumerator getRole() => send(RequestNames.GetRole, "", reply =>
    {
        if (reply == "1")
        {
            admin = true;
        }
        else if (reply == "0")
        {
            admin = false;
        }
    });

    public IEnumerator getUser(int userID) => send(RequestNames.GetUser + D(userID), "", reply =>
    {
        var edited = Expect<User>(reply);
        userEditID = userID;
        userEdit = edited;
    });

    /// <summary>A search text holding "/" would change the request's name, so it is not sent.</summary>
    public IEnumerator findUsersByText(string text)
    {
        if (text.Contains('/', StringComparison.Ordinal))
        {
            yield break;
        }
        yield return send(RequestNames.FindUsersByText + text, "", reply => searchResult = Expect<List<UserPreview>>(reply));
    }

    public IEnumerator topEloUsers() => send(RequestNames.TopEloUsers, "", reply => searchResult = Expect<List<UserPreview>>(reply));

    public IEnumerator updateEloRating(List<EloSet> eloSets)
    {
        updateEloRatingResult = "";
        yield return send(RequestNames.UpdateEloRating, toJSON(eloSets), reply => updateEloRatingResult = reply);
    }

    /// <summary>One arena rating for every player; the number goes out with a point, whatever the desktop's language.</summary>
    public IEnumerator setEloForAll(double elo)
    {
        setEloForAllResult = "";
        yield return send(RequestNames.SetEloForAll + elo.ToString("R", CultureInfo.InvariantCulture), "", reply =>
            setEloForAllResult = Expect<JsonText>(reply).Value);
    }

    public IEnumerator deleteUser(int userID)
    {
        deleteUserResult = "";
        yield return send(RequestNames.DeleteUser + D(userID), "", reply => deleteUserResult = reply);
    }

    /// <summary>Sends <see cref="userEdit"/> back; <paramref name="data"/> is not used.</summary>
    public IEnumerator updateUser(int userID, string data) =>
        send(RequestNames.UpdateUser + D(userID), toJSON(userEdit), static _ => { });

    public IEnumerator getUserStory() => send(RequestNames.GetUserStory, "", reply => logRecords = Expect<List<LogRecord>>(reply));

    // ---- announcements ----

    public IEnumerator sendAdminPersonelMessage(int id, string message, bool important)
    {
        sendAdminMessageComplete = false;
        yield return send(RequestNames.SendAdminPersonelMessage, toJSON(new AdminPersonelMessage(id, message, important)),
            reply => sendAdminMessageComplete = reply == "\"OK\"");
    }

    public IEnumerator sendAdminMessage(AdminMessage adminMessage)
    {
        sendAdminMessageComplete = false;
        yield return send(RequestNames.SendAdminMessage, toJSON(adminMessage), reply => sendAdminMessageComplete = reply == "OK");
    }

    public IEnumerator getSentAdminMessages() =>
        send(RequestNames.GetSentAdminMessages, "", reply => sentAdminMessages = Expect<List<SentAdminMessage>>(reply));

    // ---- coupons ----

    public IEnumerator showCoupons() => send(RequestNames.ShowCoupons, "", reply => coupons = Expect<Dictionary<string, Coupon>>(reply));

    public IEnumerator createCoupon(Coupon coupon) => couponChange(RequestNames.CreateCoupon, coupon);

    public IEnumerator updateCoupon(Coupon coupon) => couponChange(RequestNames.UpdateCoupon, coupon);

    IEnumerator couponChange(string url, Coupon coupon)
    {
        // Taken now: the screen may go on editing its record while the request is under way.
        var sent = toJSON(coupon);
        couponEditorResult = null;
        yield return send(url, sent, reply =>
        {
            couponEditorResult = Expect<CommonResult>(reply);
            if (couponEditorResult.result != "OK")
            {
                return;
            }
            var copy = Expect<Coupon>(sent);
            (coupons ??= new())[copy.id] = copy;
        });
    }

    public IEnumerator removeCoupon(string couponeID)
    {
        couponEditorResult = null;
        yield return send(RequestNames.RemoveCoupon, couponeID, reply =>
        {
            couponEditorResult = Expect<CommonResult>(reply);
            if (couponEditorResult.result == "OK")
            {
                coupons?.Remove(couponeID);
            }
        });
    }

    // ---- chat moderation ----

    /// <summary>
    /// Removes a chat line. A line the server numbered is named by its number too, so only that line goes; without
    /// one the writer's every line of that second would.
    /// </summary>
    public IEnumerator removeMessage(int chatID, ChatMessage chatMessage)
    {
        removeMessageResult = "";
        var name = RequestNames.RemoveMessage + D(chatID) + "/" + D(chatMessage.userID) + "/" + D(chatMessage.dt);
        if (chatMessage.id > 0)
        {
            name += "/" + chatMessage.id.ToString(CultureInfo.InvariantCulture);
        }
        yield return send(name, "", reply => removeMessageResult = reply);
    }

    public IEnumerator getChatBans() => send(RequestNames.GetChatBans, "", reply => chatBans = Expect<List<ChatBan>>(reply));

    public IEnumerator banInChats(int userID, int time)
    {
        banInChatsResult = "";
        yield return send(RequestNames.BanInChats + D(userID) + "/" + D(time), "", reply => banInChatsResult = reply);
    }

    // ---- picture upload ----

    /// <summary>
    /// Posts the picture at <paramref name="path"/> to the administration back end as the form field
    /// "image" (named "hehe.png", typed image/png) beside "action" = "uploadFile", with the account
    /// token so the back end can check the administrator role. The answer lands in <see cref="uploadedResult"/>.
    /// </summary>
    public IEnumerator uploadFile(string path)
    {
        if (services.AdminUploadUrl is not { } address)
        {
            services.LogError("Picture upload: no administration back end is configured");
            yield break;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            services.LogError("Picture upload: " + e.Message);
            yield break;
        }
        var form = new MultipartFormDataContent
        {
            { new StringContent("uploadFile"), "action" },
        };
        var image = new ByteArrayContent(bytes);
        image.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(image, "image", "hehe.png");
        var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = form };
        var token = user?.auth is { Length: > 0 } auth ? auth : deviceID;
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);

        var client = services.UploadHandler is { } handler ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
        client.Timeout = TimeSpan.FromSeconds(60);
        var answer = Post(client, request);
        try
        {
            while (!answer.IsCompleted)
            {
                yield return null;
            }
        }
        finally
        {
            client.Dispose();
            request.Dispose();
        }
        var (text, error) = answer.Result;
        if (error is not null)
        {
            services.LogError("Picture upload failed: " + error);
            yield break;
        }
        services.Log("Form upload complete! " + text);
        uploadedResult = text!;
    }

    static async Task<(string? Text, string? Error)> Post(HttpClient client, HttpRequestMessage request)
    {
        try
        {
            using var response = await client.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? (text, null)
                : (null, ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase + " " + text);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, e.Message);
        }
    }
}
