using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.QuestionnaireSystem;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;

/// <summary>One tab of the appearance editor: the questions shown under it, in order.</summary>
public sealed record QuestionSection(string id, List<string> questions);

/// <summary>A ready-made look: an answer for some of the questions.</summary>
public sealed record AnswerTemplate(string id, Dictionary<string, string> answers)
{
    /// <summary>The name the editor shows under the template's picture.</summary>
    public string? name { get; init; }
}

/// <summary>
/// The user's saved creature appearance and the one edit of it that may be open. An edit always starts from the
/// questionnaire's default answers; committing it applies the answers, saves on the backend and only then makes the
/// result the saved look.
/// </summary>
public static class TolvoCustomizationSystem
{
    public const string QuestionSectionsAssetPath = "Customization/sections.json";
    public const string QuestionnaireAssetPath = "Customization/questionnaire.json";
    public const string TemplateAnswerAssetPath = "Customization/templates.json";
    public const string HairInfoAssetPath = HairTable.AssetPath;

    public static List<QuestionSection> QuestionSections { get; private set; } = [];
    public static List<AnswerTemplate> AnswerTemplates { get; private set; } = [];
    public static Dictionary<HairType, HairInfo> HairInfoMap => HairTable.HairInfoMap;

    public static TolvoCustomizationData? lastData { get; private set; }
    public static TolvoCustomizationData? editingData { get; private set; }
    public static Questionnaire? editingQuestionnaire { get; private set; }

    static readonly Action<LuaScript> registerEnums = lua =>
    {
        // Colour values come back from ColorUtil.hex; the colour type is named so a script may hand them over
        // even where the process-wide script types were never set up.
        lua.RegisterStatic<Utils.Color>("Color");
        lua.RegisterStatic<HairType>(nameof(HairType));
        lua.RegisterStatic<BallShapeType>(nameof(BallShapeType));
        lua.RegisterStatic<MainBodyTexture>(nameof(MainBodyTexture));
        lua.RegisterStatic<EyesBackgroundTexType>(nameof(EyesBackgroundTexType));
        lua.RegisterStatic<EyesGradientType>(nameof(EyesGradientType));
        lua.RegisterStatic<EyesGradientDirection>(nameof(EyesGradientDirection));
        lua.RegisterStatic<FacePaintType>(nameof(FacePaintType));
        lua.RegisterStatic<FaceShapeType>(nameof(FaceShapeType));
        lua.RegisterStatic<BallMotionType>(nameof(BallMotionType));
    };

    /// <summary>The design tables; they stay loaded across sign-ins.</summary>
    public static void LoadDesignData()
    {
        QuestionSections = JsonConvert.DeserializeObject<List<QuestionSection>>(AppAssets.LoadText(QuestionSectionsAssetPath)) ?? [];
        AnswerTemplates = JsonConvert.DeserializeObject<List<AnswerTemplate>>(AppAssets.LoadText(TemplateAnswerAssetPath)) ?? [];
        // Before the request: the hair rule needs the table as soon as a look arrives.
        HairTable.Load();
    }

    public static async Task Init()
    {
        LoadDesignData();
        lastData = await ApiClient.TolvoCustomization.Get<TolvoCustomizationData>();
        if (lastData?.conf != null) TolvoMainController.Instance.UpdateCustomizationConf(lastData.conf);
    }

    public static Questionnaire NewQuestionnaire() =>
        Questionnaire.Load(QuestionnaireAssetPath, typeof(TolvoCharacterConfiguration), registerEnums);

    public static Questionnaire BeginQuestionnaire()
    {
        editingQuestionnaire = NewQuestionnaire();
        // A new look from the answers, with what another version stored beside the look kept as it came.
        editingData = new TolvoCustomizationData();
        editingData.conf!.unknown = lastData?.conf?.unknown;
        EventTracker.TrackEvent("Customization_BeginEdit");
        return editingQuestionnaire;
    }

    public static void SetTemplateAnswer(string template_id)
    {
        var questionnaire = editingQuestionnaire;
        if (questionnaire == null || editingData == null) throw new InvalidOperationException("Questionnaire not started");
        Log.Info("TolvoCustomizationSystem SetTemplate to " + template_id);
        if (template_id == "default")
        {
            questionnaire.SetDefaultAnswer();
            return;
        }
        var template = AnswerTemplates.FirstOrDefault(t => t.id == template_id) ?? throw new InvalidOperationException("Template not found");
        questionnaire.SetDefaultAnswer();
        foreach (var (questionId, choiceId) in template.answers) questionnaire.SetAnswerForQuestion(questionId, choiceId);
    }

    public static TolvoCharacterConfiguration ApplyAnswer(IEnumerable<Question>? qs = null)
    {
        var questionnaire = editingQuestionnaire ?? throw new InvalidOperationException("Questionnaire not started");
        var conf = new TolvoCharacterConfiguration();
        questionnaire.ApplyAnswerTo(conf, qs);
        return conf;
    }

    /// <summary>
    /// Saves the open edit. It becomes the saved look and closes only once the backend has it; a failed request
    /// leaves the edit open and the saved look as it was.
    /// </summary>
    public static async Task EndQuestionnaire()
    {
        var questionnaire = editingQuestionnaire;
        var data = editingData;
        if (questionnaire == null || data == null) throw new InvalidOperationException("Questionnaire not started");
        data.conf ??= new TolvoCharacterConfiguration();
        questionnaire.ApplyAnswerTo(data.conf);
        data.answerIdMap = questionnaire.GetAnswerMap()!;
        await ApiClient.TolvoCustomization.Set(data);
        // A second commit raced this one: the first to land closed the edit.
        if (editingQuestionnaire != questionnaire) throw new InvalidOperationException("Questionnaire not started");
        lastData = data;
        editingData = null;
        editingQuestionnaire = null;
        EventTracker.TrackEvent("Customization_CommitEdit");
    }

    public static void CancelQuestionnaire()
    {
        editingQuestionnaire = null;
        editingData = null;
        EventTracker.TrackEvent("Customization_CancelEdit");
    }

    /// <summary>A new account's appearance: the questionnaire's defaults, with no answers recorded.</summary>
    public static async Task ResetUserData()
    {
        var questionnaire = NewQuestionnaire();
        var data = new TolvoCustomizationData();
        questionnaire.ApplyAnswerTo(data.conf!);
        await ApiClient.TolvoCustomization.Set(data);
    }

    /// <summary>The look of the questionnaire's default answers: what an account that never saved one shows.</summary>
    public static TolvoCharacterConfiguration DefaultLook()
    {
        var conf = new TolvoCharacterConfiguration();
        NewQuestionnaire().ApplyAnswerTo(conf);
        return conf;
    }

    public static void ClearCache()
    {
        lastData = null;
        editingData = null;
        editingQuestionnaire = null;
    }

    /// <summary>Logs the open edit's answers in the form of a template's "answers", to paste into the template file.</summary>
    public static void DumpTemplateJson() =>
        Log.Info("\"answers\": " + JsonConvert.SerializeObject(editingQuestionnaire?.GetAnswerMap()));

    /// <summary>A stable 32-bit hash of a text (FNV-1a over UTF-16 code units): one user keeps one ball layout.</summary>
    public static int StableHash(string text)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in text)
            {
                h ^= c;
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    internal static void SetLastDataForTests(TolvoCustomizationData? data) => lastData = data;
}
