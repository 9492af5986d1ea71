using System.Collections;
using System.Globalization;
using Brigade.Engine;
using Brigade.Wire.Net;
using Brigade.Wire.Protocol;

namespace GameModel;

public sealed partial class Model
{
    static string D(int value) => value.ToString(CultureInfo.InvariantCulture);

    IEnumerator send(string url, string body, Action<string> handle) =>
        loadDataFromServer(API_URL + url, Handler(url, handle), body, false);

    /// <summary>A request whose reply is a document, read from its bytes without making a string of it.</summary>
    IEnumerator sendDocument(string url, string body, ReplyBytesHandler handle) =>
        loadDocumentFromServer(API_URL + url, DocumentHandler(url, handle), body);

    // ---- start-up ----

    public IEnumerator loadUser() => sendDocument(RequestNames.Hello, "", reply => user = Expect<User>(reply));

    public IEnumerator loadRules()
    {
        if (rules.campaigns is not null)
        {
            yield break;
        }
        yield return sendDocument(RequestNames.Rules, "", reply => rules = Expect<Rules>(reply));
    }

    public IEnumerator loadServerState() => sendDocument(RequestNames.State, "", reply =>
    {
        state = Expect<ServerState>(reply);
        unixTimestampLoad = services.DeviceSeconds();
        time = state.servertime;
    });

    /// <summary>Fetches the start-up data once per process: server state, rules, the player, the texts.</summary>
    public IEnumerator preload()
    {
        if (syncronized)
        {
            yield break;
        }
        // A reply the game could not use leaves the model unsynchronized, so the screen that asked can say so and ask again.
        var unusable = false;
        yield return loadServerState();
        unusable |= protocolError.Length > 0;
        yield return loadRules();
        unusable |= protocolError.Length > 0;
        yield return loadUser();
        unusable |= protocolError.Length > 0;
        yield return getLangBase();
        yield return getLang(user?.lang ?? -1);
        syncronized = !unusable;
    }

    // ---- backpacks ----

    public IEnumerator getFreeBackpack() => send(RequestNames.GetFreeBackpack, "", reply =>
    {
        var free = Expect<FreeBackpack>(reply);
        me().backpackTime = free.backpackTime;
        me().backpacks = free.backpacks;
    });

    public IEnumerator openBackpack() => openBackpack(1);

    /// <summary>Opens one own backpack of the shop's level 1 (small, sent with no body as ever), 2 (middle) or 3 (big).</summary>
    public IEnumerator openBackpack(int level)
    {
        backpackResult = null;
        var owned = level switch { 2 => user?.backpacks2, 3 => user?.backpacks3, _ => user?.backpacks } ?? 0;
        if (owned <= 0)
        {
            yield break;
        }
        yield return send(RequestNames.OpenBackpack, level is 2 or 3 ? level.ToString(CultureInfo.InvariantCulture) : "", reply =>
        {
            backpackResult = Expect<BackpackResult>(reply);
            applyGranted(backpackResult);
        });
    }

    void applyGranted(BackpackResult result)
    {
        if (result.result == -1)
        {
            return;
        }
        me().applyResult(result);
        upLevelReward = result.reward;
    }

    // ---- profile ----

    public IEnumerator updateName(string name) => send(RequestNames.UpdateName, name, reply =>
    {
        if (reply == "OK")
        {
            me().name = name;
        }
    });

    public IEnumerator updateLangAndLoadData(int id)
    {
        yield return updateLang(id);
        yield return getLangBase();
        yield return getLang(id);
        me().lang = id;
    }

    // ---- tasks ----

    public IEnumerator getTasks() => send(RequestNames.GetTasks, "", reply =>
    {
        me().tasks = Expect<List<Task>>(reply);
        if (!me().allTasksComplete())
        {
            me().tasksRewardGetted = false;
        }
    });

    public IEnumerator getTasksReward()
    {
        tasksReward.gold = 0;
        tasksReward.goldDelta = 0;
        yield return send(RequestNames.GetTasksReward, "", reply =>
        {
            takeTasksReward(reply);
            me().tasksRewardGetted = true;
        });
    }

    public IEnumerator getTasksReward2(int n)
    {
        tasksReward.gold = 0;
        tasksReward.goldDelta = 0;
        yield return send(RequestNames.GetTasksReward2, D(n), reply =>
        {
            var reward = takeTasksReward(reply);
            var tasks = me().tasks;
            if (reward.taskNumber is >= 0 and <= 4 && reward.task is not null && tasks is not null && reward.taskNumber < tasks.Count)
            {
                tasks[reward.taskNumber] = reward.task;
            }
        });
    }

    TasksReward takeTasksReward(string reply)
    {
        tasksReward = Expect<TasksReward>(reply);
        if (tasksReward.gold != 0)
        {
            me().gold = tasksReward.gold;
        }
        return tasksReward;
    }

    public IEnumerator getTasksGeneral() => send(RequestNames.GetTasksGeneral, "", reply =>
    {
        tasksGeneral = Expect<List<TaskGeneralProcess>>(reply);
        updateHaveGeneralReward();
    });

    public IEnumerator getTaskGeneralReward(int id) => send(RequestNames.GetTaskGeneralReward, D(id), reply =>
    {
        taskGeneralReward = Expect<TasksReward>(reply);
        me().gold = taskGeneralReward.gold;
        if (taskGeneralReward.goldDelta > 0 && tasksGeneral is not null && id >= 0 && id < tasksGeneral.Count)
        {
            tasksGeneral[id].state = TaskGeneralProcess.TASK_GENERAL_STATE_COMPLETE;
        }
        updateHaveGeneralReward();
    });

    // ---- accounts ----

    public IEnumerator login(string email, string pass)
    {
        errorMessage = null;
        admin = false;
        var playing = user?.lang ?? -1;
        var keepLanguage = false;
        yield return send(RequestNames.Login, toJSON(new AuthCommand(email, pass)), reply =>
        {
            try
            {
                if (reply.Contains("\"error\":", StringComparison.Ordinal))
                {
                    errorMessage = Expect<ErrorMessage>(reply);
                    // A kept session still plays its account, so its address stays shown.
                    if (services.SessionToken() is null)
                    {
                        me().login = "";
                    }
                    me().pass = "";
                    services.Log("Login error");
                }
                else
                {
                    services.Log("Login OK");
                    user = Expect<User>(reply);
                    user.pass = "";
                    // An account that never chose a language plays on in the one the player has been using.
                    if (user.lang < 0 && playing >= 0)
                    {
                        user.lang = playing;
                        keepLanguage = true;
                    }
                    // The token is the session: kept where the platform protects secrets, and it names the player
                    // on every later connection, across scene reloads and restarts.
                    if (user.auth.Length > 0)
                    {
                        services.KeepSession(user.auth);
                        deviceID = user.auth;
                    }
                    if (reply.Contains("\"role\":1", StringComparison.Ordinal))
                    {
                        admin = true;
                    }
                }
            }
            finally
            {
                saveModel();
            }
        });
        if (keepLanguage)
        {
            yield return updateLang(playing);
        }
    }

    /// <summary>Ends the account's session on the server and here; the game goes on as the device's player.</summary>
    public IEnumerator logout()
    {
        yield return send(RequestNames.Logout, "", static _ => { });
        services.EndSession();
        fixDeviceID();
        admin = false;
        // The server unbound the connection; the next one announces the device.
        GameServer.DropConnection();
        yield return loadUser();
        saveModel();
    }

    /// <summary>"OK" once the server gave the account its new password; "" before and on a refusal (then in <see cref="errorMessage"/>).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public string changePasswordResult = "";

    /// <summary>Gives the account a new password; the server ends every other session of it, this one goes on.</summary>
    public IEnumerator changePassword(string pass, string newPass)
    {
        errorMessage = null;
        changePasswordResult = "";
        yield return send(RequestNames.ChangePassword, toJSON(new PasswordChange { pass = pass, newPass = newPass }), reply =>
        {
            if (reply.Contains("\"error\":", StringComparison.Ordinal))
            {
                errorMessage = Expect<ErrorMessage>(reply);
            }
            else
            {
                changePasswordResult = reply;
            }
        });
    }

    /// <summary>Registers the account and logs it in; the password is sent, never kept.</summary>
    public IEnumerator singup(string email, string pass)
    {
        errorMessage = null;
        var registered = false;
        yield return send(RequestNames.Singup, toJSON(new AuthCommand(email, pass)), reply =>
        {
            if (reply.Contains("\"error\":", StringComparison.Ordinal))
            {
                errorMessage = Expect<ErrorMessage>(reply);
            }
            else
            {
                me().login = email;
                registered = true;
            }
        });
        if (registered)
        {
            yield return login(email, pass);
        }
    }

    // ---- arena ----

    public IEnumerator getRanks() => send(RequestNames.GetRanks, "", reply =>
    {
        ranks = Expect<Ranks>(reply);
        me().rank = ranks.rank;
        me().arenaRewardPresent = ranks.arenaRewardPresent;
        me().arenaResult = ranks.arenaResult;
        (state ??= new ServerState()).arenaAwardMoment = ranks.arenaAwardMoment;
    });

    public IEnumerator getArenaReward() => send(RequestNames.GetArenaReward, "", reply =>
    {
        arenaRewardResult = Expect<ArenaRewardResult>(reply);
        me().gold = arenaRewardResult.gold;
        me().exp = arenaRewardResult.exp;
        if (me().arenaResult is { } waiting)
        {
            waiting.gold = 0;
            waiting.exp = 0;
        }
        me().arenaRewardPresent = false;
    });

    // ---- battles ----

    public IEnumerator battle(string idsS, string data)
    {
        battleScript = null;
        yield return preload();
        yield return sendDocument(RequestNames.Battle, idsS + "/" + data, reply =>
        {
            services.Log(string.Create(CultureInfo.InvariantCulture, $"Battle Complete ({reply.Length} bytes)"));
            var script = Expect<Battle>(reply);
            battleScript = script;
            me().applyBattleResult(script);
            upLevelReward = script.profileResult?.reward;
            if (state is not null)
            {
                state.arenaDropMoment = script.arenaDropMoment;
            }
        });
    }

    public IEnumerator battle_campaign(string idsS)
    {
        battleScript = null;
        yield return preload();
        var body = D(selectedCampaign) + "/" + D(selectedCity) + "/" + D(selectedArea) + "/" + idsS;
        yield return sendDocument(RequestNames.BattleCampaign, body, reply =>
        {
            var script = Expect<Battle>(reply);
            battleScript = script;
            me().applyBattleResult(script);
            upLevelReward = script.profileResult?.reward;
            if (battle_test)
            {
                return;
            }
            var areas = selectedCampaignStars() is { } c && selectedCity >= 0 && selectedCity < c.Count ? c[selectedCity] : null;
            if (areas is null || selectedArea < 0 || selectedArea >= areas.Count)
            {
                services.LogWarning($"No stars recorded: campaign {selectedCampaign}, city {selectedCity}, area {selectedArea} is not on the player's map");
                return;
            }
            areas[selectedArea] = Math.Max(areas[selectedArea], script.stars);
        });
    }

    public IEnumerator DoubleReward() => send(RequestNames.DoubleReward, "", reply =>
    {
        doubleResult = Expect<BackpackResult>(reply);
        applyGranted(doubleResult);
    });

    // ---- decks and cards ----

    /// <summary>Makes deck <paramref name="i"/> the active one; the server answers with the active index.</summary>
    public IEnumerator activeDeck(int i) => send(RequestNames.ActiveDeck, D(i), reply =>
    {
        if (!int.TryParse(reply, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
        {
            throw new ProtocolException("not a deck index");
        }
        me().activeDeck = index;
    });

    /// <summary>Sends deck 0's new arrangement; the reply ("OK" when it was taken) is kept in <see cref="saveDeckResult"/>.</summary>
    public IEnumerator saveDeck(string data)
    {
        saveDeckResult = "";
        yield return send(RequestNames.SaveDeck, data, reply => saveDeckResult = reply);
    }

    /// <summary>The base text of a refused upgrade whose reply gives no reason.</summary>
    public const string UpgradeRefused = "Сервер отказал в улучшении";

    /// <summary>Why the server refused the last upgrade sent; "" when it was taken or no reply came.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public string upgradeRefusal = "";

    /// <summary>
    /// Upgrades a card of deck 0 when the player has the coins; the price is the upgrade cost of the
    /// card's type at its level. A card at the top level, or of a type the rules lack, is not sent.
    /// </summary>
    public IEnumerator upgradeCard(DeckPart deckPart, int id, AudioSource? audioSource, AudioClip? clip)
    {
        var list = deckList(0, deckPart);
        if (list is null || id < 0 || id >= list.Count)
        {
            yield break;
        }
        var card = list[id];
        var types = rules.cardTypes;
        if (types is null || card.id < 0 || card.id >= types.Count)
        {
            yield break;
        }
        var costs = types[card.id].upgradeCost;
        if (card.level < 1 || card.level > costs.Length)
        {
            yield break;
        }
        var price = costs[card.level - 1].gold;
        if (me().gold < price)
        {
            yield break;
        }
        var partName = deckPart == DeckPart.cards ? "cards" : "reserve";
        upgradeRefusal = "";
        refusalReason = "";
        yield return send(RequestNames.Upgrade, partName + "/" + D(id), reply =>
        {
            if (reply != "OK")
            {
                // An older server answers a bare "ERROR": a refusal all the same, with no reason of its own.
                upgradeRefusal = UpgradeRefused;
                return;
            }
            me().gold -= price;
            card.level += 1;
            services.PlaySound(audioSource, clip);
        });
        // A refusal with its reason (an error object) never reaches the handler above.
        if (refusalReason.Length > 0)
        {
            upgradeRefusal = refusalReason;
        }
    }

    List<CardV3>? deckList(int deck, DeckPart part)
    {
        var decks = user?.decks;
        if (decks is null || deck < 0 || deck >= decks.Count)
        {
            return null;
        }
        return part == DeckPart.cards ? decks[deck].cards : decks[deck].reserve;
    }

    public IEnumerator sell(int deck, DeckPart deckPart, int id) =>
        send(RequestNames.Sell, D(deck) + "/" + D((int)deckPart) + "/" + D(id), reply =>
        {
            sellResult = Expect<SellResult>(reply);
            me().gold = sellResult.gold;
            // A refusal names no sold card; removing at its (default) position would lose the general.
            if (sellResult.result == -1 || sellResult.part is not (0 or 1))
            {
                return;
            }
            var list = deckList(sellResult.deck, (DeckPart)sellResult.part);
            if (list is null || sellResult.id < 0 || sellResult.id >= list.Count)
            {
                throw new ProtocolException($"the sold card {sellResult.deck}/{sellResult.part}/{sellResult.id} is not in the player's decks");
            }
            list.RemoveAt(sellResult.id);
        });

    // ---- shop ----

    int generalLevel() => deckList(0, DeckPart.cards) is { Count: > 0 } cards ? cards[0].level : 0;

    public IEnumerator buy(int goodID, string json, string sig)
    {
        // Cleared first: a purchase refused here must not show the previous one's result.
        buyResult = null;
        backpackResult = null;
        if ((goodID == GOOD_LEADER2 && generalLevel() > 1) || (goodID == GOOD_LEADER3 && generalLevel() > 2))
        {
            yield break;
        }
        yield return send(RequestNames.Buy, BillingData.text(json, sig, goodID), reply =>
        {
            services.LogWarning(reply);
            var bought = Expect<BuyResult>(reply);
            buyResult = bought;
            me().gold = bought.gold;
            me().proTimeout = bought.proTimeout;
            me().adsDisableTimeout = bought.adsDisableTimeout;
            applyGood(bought);
        });
    }

    void applyGood(BuyResult bought)
    {
        switch (bought.result)
        {
            case GOOD_GOLD1000 or GOOD_GOLD350 or GOOD_GOLD50 or GOOD_GOLD_PACK4 or GOOD_GOLD_PACK5 or GOOD_GOLD_PACK6:
                me().gold = bought.gold;
                break;
            case GOOD_BACKPACK3 or GOOD_BACKPACK2 or GOOD_BACKPACK1:
                backpackResult = bought.backpackResult ?? throw new ProtocolException("a backpack was bought but no backpack result came");
                me().applyResult(backpackResult);
                upLevelReward = backpackResult.reward;
                break;
            case GOOD_LEADER2 or GOOD_LEADER3:
                if (deckList(0, DeckPart.cards) is { Count: > 0 } cards)
                {
                    cards[0].level = bought.result == GOOD_LEADER2 ? 2 : 3;
                }
                break;
            case >= GOOD_CARD1 and <= GOOD_CARD5:
                if (me().decks.Count == 0)
                {
                    me().decks.Add(new DeckV2());
                }
                me().decks[0].reserve.Add(new CardV3(bought.result - Goods.CARD_GOOD_OFFSET, 3, 1));
                break;
            case GOOD_DISABLE_ADS_LITTLE:
                services.SetPreference("ads", adsUntil(1));
                break;
            case GOOD_DISABLE_ADS_BIG:
                services.SetPreference("ads", adsUntil(30));
                break;
            case GOOD_BACKPACKS_X3 or GOOD_BACKPACKS_X6 or GOOD_BACKPACKS_X9:
                me().backpacks = bought.backpackResult?.backpacks ?? throw new ProtocolException("backpacks were bought but no backpack result came");
                break;
        }
    }

    string adsUntil(int days) =>
        services.Clock.GetLocalNow().AddDays(days).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public IEnumerator starterPack(string json, string sig) => send(RequestNames.StarterPack, BillingData.text(json, sig, -1), reply =>
    {
        starterPackResult = Expect<StarterPackResult>(reply);
        if (starterPackResult.result == -1)
        {
            return;
        }
        var rewards = new List<Level>();
        if (starterPackResult.mainContent is { } main)
        {
            me().applyResult(main);
            rewards.AddRange(main.reward ?? []);
        }
        if (starterPackResult.additionContent is { } addition)
        {
            me().applyResult(addition);
            rewards.AddRange(addition.reward ?? []);
        }
        me().adsDisableTimeout = starterPackResult.adsDisableTimeout;
        // Sold once: the confirmed purchase is the server's mark on the player's record too.
        me().starterPackTaken = true;
        upLevelReward = rewards;
    });

    public IEnumerator getStarterPackContent() => send(RequestNames.GetStarterPackContent, "", reply =>
    {
        starterPackContent = Expect<BackpackResult>(reply);
        applyGranted(starterPackContent);
    });

    public IEnumerator useCoupon(string coupone) => send(RequestNames.UseCoupon, coupone, reply =>
    {
        couponResult = Expect<CouponResult>(reply);
        me().gold = couponResult.gold;
    });

    // ---- chat and announcements ----

    public IEnumerator getChat(int chatID) => send(RequestNames.GetChat, D(chatID), reply => chat = Expect<Chat>(reply));

    public IEnumerator getChats() => send(RequestNames.GetChats, "", reply => chats = Expect<List<Chat>>(reply));

    public IEnumerator sendMessage(int chatID, string message)
    {
        sendMessageResult = "";
        yield return send(RequestNames.SendMessage, toJSON(new MessagePack { chatID = chatID, id = 0, message = message }),
            reply => sendMessageResult = reply);
    }

    public IEnumerator haveMessages() => send(RequestNames.HaveMessages, "", reply => haveNewMessages = reply == "1");

    /// <summary>Whether the last "haveMessages" reply said there are new messages.</summary>
    public bool hasNewMessages() => haveNewMessages;

    public IEnumerator getAdminMessage()
    {
        adminMessage = "";
        yield return send(RequestNames.GetAdminMessage, "", reply => adminMessage = reply);
    }

    /// <summary>
    /// The administration's announcement: a single space means none; a last character "1" marks it
    /// important and, like a last "0", is not part of the text.
    /// </summary>
    public IEnumerator getAdminMessageV2()
    {
        adminMessage = "";
        yield return send(RequestNames.GetAdminMessageV2, "", reply =>
        {
            if (reply == " " || reply.Length == 0)
            {
                adminMessage = "";
                return;
            }
            var last = reply[^1];
            adminMessageImportant = last == '1';
            adminMessage = last is '0' or '1' ? reply[..^1] : reply;
        });
    }
}
