/*
 * Loads a questionnaire from JSON, keeps one chosen answer per question, and writes those answers
 * into a model object. The loader checks the choices and evaluates the Lua values of targeted
 * questions up front; Load then fills in default answers. Applying walks the questions in order,
 * skips unanswered ones, and either assigns the ready value by reflection or runs Lua against the
 * model. Answers live on the Question objects themselves, so whoever holds a question sees and
 * changes the same state as the questionnaire.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.QuestionnaireSystem;

public enum QuestionType { Normal = 0, Enum = 1 }

#pragma warning disable CA1051, IDE1006 // plain records: the fields are the file's keys
/// <summary>One answer of a question: a value for the question's field, or a statement run against the model.</summary>
public sealed class Choice
{
    public string id = "";
    public string? text;

    [JsonProperty("action")]
    public string? luaAction;

    [JsonProperty("value")]
    public string? luaValue;

    /// <summary><see cref="luaValue"/> evaluated once at load, in the target field's type.</summary>
    [JsonIgnore]
    public object? value;
}

public sealed class Question
{
    public string id = "";
    public string title = "";
    public string text = "";
    public QuestionType type;
    public Choice[] choices = [];
    public string iconPath = "";
    public string? defaultChoice;

    /// <summary>
    /// Id of the chosen choice; null means unanswered, and applying then leaves the model alone.
    /// </summary>
    [JsonIgnore]
    public string? answerId;

    /// <summary>
    /// Name of the model's public property or field to set. Null makes this an action question,
    /// whose choices must carry an action and no value.
    /// </summary>
    public string? targetProp;

    public Choice GetChoiceById(string choiceId) =>
        choices.FirstOrDefault(c => c.id == choiceId) ?? throw new InvalidOperationException($"Question {id} has no choice {choiceId}");
}
#pragma warning restore CA1051, IDE1006

/// <summary>
/// A multiple-choice questionnaire whose answers are written into a data model by Lua: a question with a target
/// field assigns its chosen value to it; one without runs its chosen statement against the model.
/// </summary>
public sealed class Questionnaire
{
    public Question[] questions { get; }
    public Dictionary<string, Question> questionsDict { get; }
    public Action<LuaScript>? onLuaScriptInit { get; }
    public Type dataModelType { get; }

    public Questionnaire(Question[] questions, Type dataModelType, Action<LuaScript>? onLuaScriptInit)
    {
        this.questions = questions;
        this.dataModelType = dataModelType;
        this.onLuaScriptInit = onLuaScriptInit;
        questionsDict = [];
        // Add throws on a repeated id, so ids are unique within a questionnaire.
        foreach (var q in questions) questionsDict.Add(q.id, q);
    }

    public static Questionnaire Load(string assetPath, Type dataModelType, Action<LuaScript>? onLuaScriptInit)
    {
        var questionnaire = new QuestionnaireLoader(dataModelType, onLuaScriptInit).Load(assetPath);
        questionnaire.SetDefaultAnswer();
        return questionnaire;
    }

    public int Length => questions.Length;

    public Question GetQuestion(int index) => questions[index];

    public Question GetQuestion(string id) =>
        questionsDict.TryGetValue(id, out var q) ? q : throw new KeyNotFoundException("No question " + id);

    public string?[] GetAnswerIds() => questions.Select(q => q.answerId).ToArray();

    /// <summary>
    /// Ids are matched by position, in the order GetAnswerIds returns them. They are not compared
    /// with the choices here, so an unknown id throws only when the answer is applied.
    /// </summary>
    public void SetAnswerIds(string?[] ids)
    {
        if (ids.Length != questions.Length) throw new ArgumentException("ids.Length!=questions.Length", nameof(ids));
        for (var i = 0; i < ids.Length; i++) questions[i].answerId = ids[i];
    }

    public Dictionary<string, string?> GetAnswerMap() => questions.ToDictionary(q => q.id, q => q.answerId);

    public void SetAnswerForQuestion(string questionId, string choiceId)
    {
        var q = GetQuestion(questionId);
        if (!q.choices.Any(c => c.id == choiceId)) throw new InvalidOperationException("choice_id not found in question");
        q.answerId = choiceId;
    }

    /// <summary>
    /// Null clears the answer. Contains compares by reference, so a copy of a choice with the same
    /// id is refused.
    /// </summary>
    public void SetAnswerForQuestion(Question question, Choice? choice)
    {
        if (choice != null && !question.choices.Contains(choice))
            throw new InvalidOperationException($"The choice {choice.id} is not one of question {question.id}'s");
        question.answerId = choice?.id;
    }

    public void SetDefaultAnswer()
    {
        foreach (var q in questions)
            if (q.defaultChoice != null && q.answerId == null) q.answerId = q.defaultChoice;
    }

    /// <summary>
    /// Questions run in sequence, so when two write the same member the later one wins.
    /// </summary>
    public void ApplyAnswerTo(object obj, IEnumerable<Question>? selectedQs = null)
    {
        foreach (var q in selectedQs ?? questions) ApplyQuestionAnswer(obj, q);
    }

    public void ApplyQuestionAnswer(object obj, Question q)
    {
        if (q.answerId == null) return;
        var choice = q.GetChoiceById(q.answerId);
        // A targeted value was evaluated at load: assigning it is what running "data.x = value" would do, without
        // a Lua state for each of the tens of questions every preview applies.
        if (q.targetProp != null && choice.value != null && Assign(obj, q.targetProp, choice.value)) return;
        // Reached by action questions, and by targeted ones whose value is null or does not fit
        // the member's type. With targetProp age and luaValue 3 the text run is data.age = 3.
        using var lua = NewLua();
        lua.SetGlobal("data", obj);
        lua.DoString(q.targetProp != null ? "data." + q.targetProp + " = " + choice.luaValue : choice.luaAction ?? "");
    }

    /// <summary>
    /// Does no conversion: false means no public member of that name accepts the value as it is,
    /// and the caller falls back to Lua.
    /// </summary>
    static bool Assign(object obj, string name, object value)
    {
        var type = obj.GetType();
        if (type.GetProperty(name) is { CanWrite: true } p && p.PropertyType.IsInstanceOfType(value)) { p.SetValue(obj, value); return true; }
        if (type.GetField(name) is { } f && f.FieldType.IsInstanceOfType(value)) { f.SetValue(obj, value); return true; }
        return false;
    }

    /// <summary>
    /// The caller owns the returned state and must dispose it.
    /// </summary>
    internal LuaScript NewLua()
    {
        var lua = new LuaScript();
        onLuaScriptInit?.Invoke(lua);
        return lua;
    }
}

/// <summary>Reads a questionnaire file, checks each question's choices and evaluates the values of targeted ones.</summary>
public sealed class QuestionnaireLoader(Type dataModelType, Action<LuaScript>? onLuaScriptInit)
{
    public Type dataModelType { get; } = dataModelType;
    public Action<LuaScript>? onLuaScriptInit { get; } = onLuaScriptInit;

    public Questionnaire Load(string assetPath) => Parse(AppAssets.LoadText(assetPath));

    public Questionnaire Parse(string json)
    {
        var questions = JsonConvert.DeserializeObject<Question[]>(json) ?? [];
        foreach (var q in questions)
        {
            q.answerId = null;
            // An explicit null in the file overrides the field's empty default.
            q.choices ??= [];
            EnsureQuestion(q);
        }
        return new Questionnaire(questions, dataModelType, onLuaScriptInit);
    }

    void EnsureQuestion(Question q)
    {
        var targeted = q.targetProp != null;
        // A targeted choice needs a value and no action, an untargeted one the reverse; a question
        // with no choices passes.
        if (q.choices.Any(c => targeted ? c.luaValue == null || c.luaAction != null : c.luaAction == null || c.luaValue != null))
            throw new InvalidDataException("Question " + q.id + " has invalid choices");
        if (!targeted) return;
        using var lua = new LuaScript();
        onLuaScriptInit?.Invoke(lua);
        var target = dataModelType.GetProperty(q.targetProp!)?.PropertyType ?? dataModelType.GetField(q.targetProp!)?.FieldType
            ?? throw new InvalidDataException($"Property {q.targetProp} not found in {dataModelType.FullName}");
        foreach (var c in q.choices) c.value = Convert(lua.DoString("return " + c.luaValue), target);
        // An Enum question that lists no choices gets one per enum value. Sorting as unsigned puts
        // negative values last, so 0, 1, -1 is the resulting order.
        if (q.type == QuestionType.Enum && q.choices.Length == 0 && target.IsEnum)
            q.choices = Enum.GetValues(target).Cast<object>()
                .OrderBy(v => unchecked((ulong)System.Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)))
                .Select(v => new Choice { id = v.ToString()!, text = v.ToString(), luaValue = target.Name + "." + v, value = v })
                .ToArray();
    }

    /// <summary>
    /// Fits a Lua result to the member's type: a double 2 becomes int 2, or the enum member
    /// numbered 2, and a string names an enum member. Null passes through and later sends the
    /// answer down the Lua path.
    /// </summary>
    static object? Convert(object? value, Type target)
    {
        if (value == null || target.IsInstanceOfType(value)) return value;
        if (target.IsEnum)
            return value is string s ? Enum.Parse(target, s) : Enum.ToObject(target, System.Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        return System.Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
