/*
 * Runs the model's checked saves against canned server replies and compares the rules before and
 * after. Saves supplies, for each kind of save, the routine to run, the request name it must send
 * and a reader for the part of the rules it changes. Models start from Loaded at rules version 7,
 * which is why the expected names begin with saveContent/7. A refusal must leave the whole rules
 * as they were, while an accepted save must bring in both the new content and the version from the
 * reply.
 */
using System.Collections;
using GameModel;

namespace Brigade.Client.Tests.Model;

/// <summary>The editors' checked saves: named with the rules' version, taken into the rules only when the server took them.</summary>
public sealed class EditorRequestTests : ServerLink
{
    /// <summary>
    /// Every value here differs from what Saves sends, for example win 1 against 4, so that a taken
    /// save is visible. The single card with id 0 makes the next one land at index 1, matching the
    /// id in the replies.
    /// </summary>
    static GameModel.Model Loaded(ModelWorld world)
    {
        var model = world.NewModel();
        model.rules = new Rules
        {
            version = 7,
            cardTypes = [new CardType { id = 0, title = ["Генерал", "General", "Generał"] }],
            levels = [new Level { number = 1 }],
            backpackContent = [new BackpackContent { cost = 1 }],
            battleExp = new BattleExp { win = 1 },
            campaigns = [[new City { title = ["а", "b", "c"], areas = [] }]],
        };
        return model;
    }

    /// <summary>
    /// Routines come as functions because each case runs on two separate models. The last column
    /// must read differently once a save is taken: for the new card it goes from "1 0 General" to
    /// "2 1 New".
    /// </summary>
    public static TheoryData<string, Func<GameModel.Model, IEnumerator>, string, Func<GameModel.Model, string>> Saves() => new()
    {
        { "new card", m => m.saveCardChecked(new CardType { title = ["Новая", "New", "Nowa"] }), "saveContent/7/updateCardJson/-1",
            m => m.rules.cardTypes!.Count + " " + m.rules.cardTypes[^1].id + " " + m.rules.cardTypes[^1].title[1] },
        { "levels", m => m.saveLevelsChecked([new Level { number = 1, exp = 5 }]), "saveContent/7/updateLevels", m => "" + m.rules.levels![0].exp },
        { "backpacks", m => m.saveBackpackContentChecked([new BackpackContent { cost = 9 }]), "saveContent/7/updateBackpackContent", m => "" + m.rules.backpackContent![0].cost },
        { "rules part", m => m.saveRulesPartChecked(new Rules { battleExp = new BattleExp { win = 4 } }), "saveContent/7/updateRulesPart", m => "" + m.rules.battleExp!.win },
        { "city", m => m.saveAreaChecked(new MsgUpdateAreaData { city = new City { title = ["x", "y", "z"], areas = [] } }, new City { title = ["x", "y", "z"], areas = [] }),
            "saveContent/7/updateArea", m => m.rules.campaigns![0][0].title![0] },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_taken_save_moves_the_rules_on_and_a_refused_one_leaves_them_as_they_were(string what, Func<GameModel.Model, IEnumerator> save, string request,
        Func<GameModel.Model, string> part)
    {
        var refused = Loaded(World);
        var server = Serve((_, _) => """{"result":"ERROR","version":9,"error":"Должно быть больше нуля","field":"x"}""");
        // The part and the full JSON are both kept: the JSON also catches a change elsewhere, such
        // as the refusal's version 9 being taken over.
        var before = (part(refused), GameModel.Model.toJSON(refused.rules));
        Run(save(refused));
        Assert.Equal(request, Assert.Single(server.Requests).Name);
        Assert.Equal((false, "x"), (refused.editorSaveResult!.ok(), refused.editorSaveResult.field));
        Assert.Equal(before, (part(refused), GameModel.Model.toJSON(refused.rules)));

        // A new model is used, so nothing the refused save left behind can influence this half.
        var taken = Loaded(World);
        Serve((_, _) => """{"result":"OK","version":8,"id":1}""");
        Run(save(taken));
        Assert.True(taken.editorSaveResult!.ok(), what);
        Assert.Equal(8, taken.rules.version);
        Assert.NotEqual(before.Item1, part(taken));
    }

    [Fact]
    public void A_new_card_takes_the_number_it_was_saved_under_and_is_sent_under_it_the_next_time()
    {
        var model = Loaded(World);
        // The reply depends on the request name: only a card sent as -1 gets version 8, and a
        // later save gets 9.
        var server = Serve((name, _) => name.Contains("/-1", StringComparison.Ordinal) ? """{"result":"OK","version":8,"id":1}""" : """{"result":"OK","version":9,"id":1}""");
        var card = new CardType { title = ["Новая", "New", "Nowa"] };
        Run(model.saveCardChecked(card));
        // The same object is edited again. The first save must have written id 1 into it, or the
        // second request would end in -1 and the list would grow to three cards.
        card.title[1] = "Newer";
        Run(model.saveCardChecked(card));
        Assert.Equal(["saveContent/7/updateCardJson/-1", "saveContent/8/updateCardJson/1"], server.Requests.Select(r => r.Name));
        Assert.Equal((2, "Newer", 9), (model.rules.cardTypes!.Count, model.rules.cardTypes[1].title[1], model.rules.version));
    }
}
