/*
 * Tests the questionnaire at two levels: Parse feeds short JSON texts straight to the loader,
 * while the other tests go through the static TolvoCustomizationSystem with the shipped data.
 * There an edit runs from BeginQuestionnaire, through answers or a template, to ApplyAnswer for a
 * look or EndQuestionnaire to save it. The system keeps the open edit and the last saved look in
 * statics, so its cache is cleared before and after each test. The sandbox's backend replies to
 * saves and records the request for checking.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.QuestionnaireSystem;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Newtonsoft.Json.Linq;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;

namespace Tolvo.App.Tests.Companion;

/// <summary>The questionnaire engine on small files, and the appearance edit on the shipped questionnaire.</summary>
[Collection(AppStatics.Name)]
public sealed class QuestionnaireTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so the sandbox stands before the constructor body loads
    /// any data.
    /// </summary>
    readonly Support.AppSandbox app = new();

    public QuestionnaireTests()
    {
        // The test package is chosen first, because LoadDesignData further down reads the shipped
        // data.
        TestPackage.Use();
        LuaScript.Init();
        PersistenceManager.RegisterJsonTypes();
        TolvoCustomizationSystem.LoadDesignData();
        TolvoCustomizationSystem.ClearCache();
    }

    public void Dispose()
    {
        TolvoCustomizationSystem.ClearCache();
        app.Dispose();
    }

    /// <summary>
    /// The loader checks targetProp against the members of the given type. HairType is registered
    /// with Lua because choices made from an enum are written as Lua expressions such as
    /// HairType.BearEar.
    /// </summary>
    static Questionnaire Parse(string json) =>
        new QuestionnaireLoader(typeof(TolvoCharacterConfiguration), lua => lua.RegisterStatic<HairType>(nameof(HairType))).Parse(json);

    /// <summary>
    /// Three ways to be invalid: a choice with both a value and an action, a choice with neither,
    /// and a target that the configuration type lacks. The messages are compared in full, so
    /// rewording one in the loader breaks this test.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":"q","targetProp":"bodyScale","choices":[{"id":"a","value":"1","action":"x=1"}]}]""", "Question q has invalid choices")]
    [InlineData("""[{"id":"q","choices":[{"id":"a"}]}]""", "Question q has invalid choices")]
    [InlineData("""[{"id":"q","targetProp":"wings","choices":[{"id":"a","value":"1"}]}]""", "Property wings not found in com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization.TolvoCharacterConfiguration")]
    public void A_bad_question_fails_the_load_naming_it(string json, string message) =>
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => Parse(json)).Message);

    [Fact]
    public void An_enum_question_without_choices_lists_the_members_with_none_last_and_answers_apply_in_order()
    {
        // Four kinds of question: choices generated from an enum, a value computed by a Lua
        // expression, an action with no target property, and a question with no choices at all.
        var q = Parse("""
            [{"id":"hair","type":"Enum","targetProp":"hairType","choices":[],"answerId":"OneSide"},
             {"id":"size","targetProp":"bodyScale","defaultChoice":"big","choices":[{"id":"big","value":"0.5 + 0.4"}]},
             {"id":"free","choices":[{"id":"more","action":"data.bodyScale = data.bodyScale * 2"}]},
             {"id":"empty"}]
            """);
        var hair = q.GetQuestion("hair");
        Assert.Equal(["Mohawk", "OneSide", "PlaneHair", "WolfTail", "BearEar", "HorseTail", "None"], hair.choices.Select(c => c.id));
        Assert.Equal(HairType.BearEar, hair.GetChoiceById("BearEar").value);
        Assert.Equal("HairType.BearEar", hair.GetChoiceById("BearEar").luaValue);
        Assert.Null(hair.answerId); // the file's answer is ignored
        q.SetDefaultAnswer();
        // Of the four questions, size alone names a defaultChoice, so the others stay null. They
        // still have an entry in the map.
        Assert.Equal(new Dictionary<string, string?> { ["hair"] = null, ["size"] = "big", ["free"] = null, ["empty"] = null }, q.GetAnswerMap());

        // A refused answer must leave the earlier one in place, which the check on answerId below
        // confirms.
        var e = Assert.Throws<InvalidOperationException>(() => q.SetAnswerForQuestion("size", "tiny"));
        Assert.Equal("choice_id not found in question", e.Message);
        Assert.Equal("big", q.GetQuestion("size").answerId);
        // One id offered for four questions is refused.
        Assert.Throws<ArgumentException>(() => q.SetAnswerIds(["x"]));

        q.SetAnswerForQuestion("hair", "None");
        q.SetAnswerForQuestion("free", "more");
        var conf = new TolvoCharacterConfiguration();
        // Answers apply in file order: size sets bodyScale to 0.5 + 0.4 = 0.9, then free doubles
        // it to 1.8. The other way round, size would overwrite the doubled value and leave 0.9.
        q.ApplyAnswerTo(conf);
        Assert.Equal((HairType.None, 1.8f), (conf.hairType, conf.bodyScale), new ToleranceComparer());
    }

    /// <summary>
    /// Compares the enum exactly and the scale within 0.0001, as the sum and doubling are done in
    /// floating point.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<(HairType, float)>
    {
        public bool Equals((HairType, float) x, (HairType, float) y) => x.Item1 == y.Item1 && MathF.Abs(x.Item2 - y.Item2) < 1e-4f;

        /// <summary>
        /// Leaves the float out of the hash, because two pairs that count as equal must hash alike
        /// even when their scales differ slightly.
        /// </summary>
        public int GetHashCode((HairType, float) obj) => obj.Item1.GetHashCode();
    }

    [Fact]
    public void The_shipped_questionnaire_gives_the_pastel_first_look_and_every_template_and_section_resolves()
    {
        var q = TolvoCustomizationSystem.BeginQuestionnaire();
        var first = TolvoCustomizationSystem.ApplyAnswer();
        Assert.Equal((HairType.BearEar, MainBodyTexture.Normal, BallShapeType.Sphere, 3), (first.hairType, first.mainBodyTexture, first.handShapeType, first.floatingBallsCount));
        Assert.Equal(new Color(0x9F / 255f, 0xD8 / 255f, 0xF2 / 255f, 1), first.bodyColor);
        Assert.Equal(["body", "hair", "eyes", "hand", "face", "ball", "tail"], TolvoCustomizationSystem.QuestionSections.Select(s => s.id));
        // The call is itself the check: Assert.All fails if GetQuestion throws for an id that a
        // section lists.
        Assert.All(TolvoCustomizationSystem.QuestionSections.SelectMany(s => s.questions), id => q.GetQuestion(id));
        Assert.Equal(6, TolvoCustomizationSystem.AnswerTemplates.Count);
        var looks = new List<string>();
        foreach (var t in TolvoCustomizationSystem.AnswerTemplates)
        {
            // A new edit for each template, since a template keeps answers it does not name and
            // the previous one would otherwise show through.
            TolvoCustomizationSystem.BeginQuestionnaire();
            TolvoCustomizationSystem.SetTemplateAnswer(t.id);
            var c = TolvoCustomizationSystem.ApplyAnswer();
            // Body colour and hair type together must tell the six templates apart; two templates
            // may share one of them but not both.
            looks.Add($"{c.bodyColor} {c.hairType}");
        }
        Assert.Equal(6, looks.Distinct().Count());
    }

    [Fact]
    public void A_template_keeps_answers_it_does_not_name_and_default_changes_nothing()
    {
        var q = TolvoCustomizationSystem.BeginQuestionnaire();
        var before = q.GetAnswerMap();
        TolvoCustomizationSystem.SetTemplateAnswer("default");
        Assert.Equal(before, q.GetAnswerMap());
        // eye_size is set by hand and peach does not name it, so it must survive the template,
        // while body_color must follow it.
        q.SetAnswerForQuestion("eye_size", "large");
        TolvoCustomizationSystem.SetTemplateAnswer("peach");
        Assert.Equal(("large", "peach"), (q.GetQuestion("eye_size").answerId, q.GetQuestion("body_color").answerId));
        Assert.Equal("Template not found", Assert.Throws<InvalidOperationException>(() => TolvoCustomizationSystem.SetTemplateAnswer("nope")).Message);
    }

    [Fact]
    public void A_failed_save_keeps_the_edit_open_and_the_saved_look_and_a_good_one_sends_every_answer()
    {
        // A look stored by another version, with a member this one does not know: the new look keeps it.
        var saved = Newtonsoft.Json.JsonConvert.DeserializeObject<TolvoCustomizationData>("""{"conf":{"seed":3,"wings":{"span":2}},"answerIdMap":{}}""")!;
        TolvoCustomizationSystem.SetLastDataForTests(saved);
        // The non-zero errCode makes EndQuestionnaire throw, which the lambda turns into true so
        // that the outcome can be asserted outside the main loop.
        app.Backend.Reply("""{"errCode":3500,"errMsg":"down"}""");
        var failed = MainLoop.Run(async () =>
        {
            TolvoCustomizationSystem.BeginQuestionnaire();
            try { await TolvoCustomizationSystem.EndQuestionnaire(); return false; }
            catch (Exception) { return true; }
        });
        Assert.True(failed);
        // Same rather than Equal: the failed save must leave the very same object in place, not a
        // rebuilt copy.
        Assert.Same(saved, TolvoCustomizationSystem.lastData);
        Assert.NotNull(TolvoCustomizationSystem.editingQuestionnaire);

        app.Backend.Reply("""{"errCode":0}""");
        // Ends the same edit again without a new BeginQuestionnaire, which works because the
        // failed save left it open.
        MainLoop.Run(async () => { await TolvoCustomizationSystem.EndQuestionnaire(); return 0; });
        Assert.Null(TolvoCustomizationSystem.editingQuestionnaire);
        Assert.NotSame(saved, TolvoCustomizationSystem.lastData);
        Assert.EndsWith("/customization/set", app.Backend.LastPath, StringComparison.Ordinal);
        var body = JObject.Parse(app.Backend.Last.Body);
        // The map must have one entry per question. The saved answerIdMap was empty and the test
        // answers nothing, so rose below is an answer the questionnaire supplied itself.
        Assert.Equal(TolvoCustomizationSystem.NewQuestionnaire().Length, ((JObject)body["answerIdMap"]!).Count);
        Assert.Equal("rose", (string)body["answerIdMap"]!["hair_color"]!);
        Assert.Equal(2, (int)body["conf"]!["wings"]!["span"]!);
        Assert.Equal("Questionnaire not started", Assert.Throws<InvalidOperationException>(() => TolvoCustomizationSystem.SetTemplateAnswer("default")).Message);
    }

    /// <summary>
    /// .NET seeds string.GetHashCode afresh in each process, so a fixed expected number can hold
    /// only for a hash computed from the characters alone. Changing the algorithm changes the seed
    /// an id leads to.
    /// </summary>
    [Fact]
    public void The_seed_hash_of_an_id_is_the_same_on_every_run() =>
        Assert.Equal(-280836433, TolvoCustomizationSystem.StableHash("100000001"));

    [Fact]
    public void Every_choice_template_and_accessory_has_its_picture_and_every_accessory_its_model()
    {
        var q = TolvoCustomizationSystem.NewQuestionnaire();
        // Missing pictures are gathered and asserted together, so one failure lists them all
        // instead of stopping at the first.
        var missing = new List<string>();
        foreach (var question in q.questions)
        {
            // Questions whose icon path contains Col are skipped, with case respected.
            // floatingBallsColorDelta contains it too but does need pictures, hence the exception.
            if (question.iconPath.Contains("Col", StringComparison.Ordinal) && question.iconPath != "floatingBallsColorDelta") continue;
            foreach (var c in question.choices)
                if (com.TolvoTech.Tolvo3D.Scripts.Assets.AddressableSpriteGetter.GetAppearanceEditSprite(question.iconPath, c.id) == null)
                    missing.Add(question.iconPath + "/" + c.id);
        }
        foreach (var t in TolvoCustomizationSystem.AnswerTemplates)
            if (com.TolvoTech.Tolvo3D.Scripts.Assets.AddressableSpriteGetter.GetAppearanceEditSprite("templates", t.id) == null) missing.Add("templates/" + t.id);
        var (items, _) = com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory.TolvoAccessoryStaticDataLoader.Load();
        foreach (var id in items.Keys)
        {
            if (com.TolvoTech.Tolvo3D.Scripts.Assets.AddressableSpriteGetter.GetAccessorySprite(id) == null) missing.Add("accessory icon " + id);
            // Unlike the pictures, a model without descendants fails at once.
            Assert.NotEmpty(com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter.TolvoAccessoryController.LoadPrefab(id).Instantiate().Descendants());
        }
        Assert.Empty(missing);
        // The exact counts also guard the loop above, which would pass without checking anything
        // if no accessories were loaded.
        Assert.Equal(16, items.Count);
        Assert.Equal(100, com.TolvoTech.Tolvo3D.Scripts.Modules.AnswerBook.AnswerBookManager.Parse(AppAssets.LoadText("answer_book.txt")).Length);
    }
}
