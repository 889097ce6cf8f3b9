using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Onboarding;

/// <summary>
/// The guide a new account meets before its first home screen: the creature introduces itself in typed lines, asks
/// for a nickname and uploads it, says a few closing lines and sends the (empty) onboarding answers. Each period
/// waits for its continue button; a tap anywhere else moves the typing on to the next line once one has finished.
/// </summary>
public sealed partial class NewUsersGuideController : Component, IPageLayout
{
    public const int NameLimit = 12;
    public const string FallbackName = "托沃";

    public TaskCompletionSource allFinished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public float textAppearStep = 0.1f;
    public float answersAppearStep = 0.5f;
    public Dictionary<string, string> QADic = [];

    public string[] p1_Text =
    [
        "你好呀，我是托沃，住在这座小小的太空站里。",
        "从今天起，你专注的每一分钟、运动的每一步、睡下的每一个好觉，都会变成我成长的能量。",
        "我们一起把每一天过得好一点吧！",
    ];

    /// <summary>The closing lines; "{0}" is the nickname just chosen.</summary>
    public string[] p7_Text =
    [
        "{0}，很高兴认识你！",
        "接下来我带你在太空站里转一转，看看这里都能做些什么。",
    ];

    public AlphaController baseComponentAlphaController = null!, p1_PanelAlpha = null!, p2_PanelAlpha = null!, p7_PanelAlpha = null!,
        p1_continueButtonAlphaController = null!, p7_continueButtonAlphaController = null!;

    Action<PointerEvent>? userInputListener;
    Action<PointerEvent>? p1Listener, p2Listener, p7Listener;
    bool confirming;

    /// <summary>Builds the guide into a layer; it stays hidden until <see cref="Initialize"/>.</summary>
    public static NewUsersGuideController Create(UIElement layer)
    {
        var guide = new NewUsersGuideController();
        var view = guide.Layout();
        view.AddComponent(guide);
        guide.baseComponentAlphaController = view.AddComponent<AlphaController>();
        guide.p1_PanelAlpha = guide.p1_Panel.AddComponent<AlphaController>();
        guide.p2_PanelAlpha = guide.p2_Panel.AddComponent<AlphaController>();
        guide.p7_PanelAlpha = guide.p7_Panel.AddComponent<AlphaController>();
        guide.p1_continueButtonAlphaController = guide.p1_continueButton.AddComponent<AlphaController>();
        guide.p7_continueButtonAlphaController = guide.p7_continueButton.AddComponent<AlphaController>();
        layer.Add(view);
        view.SetActive(false);
        return guide;
    }

    public Task Initialize()
    {
        allFinished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        root.SetActive(true);
        ShowPeriod1().Forget("[Guide] period 1 failed");
        return allFinished.Task;
    }

    public async Task ShowPeriod1()
    {
        falseBackground.SetActive(true);
        await baseComponentAlphaController.Appear(t: 0.5f);
        falseBackground.SetActive(false);
        await p1_PanelAlpha.Appear(t: 0.5f);
        foreach (var text in p1_Text)
        {
            await TextAppear(text, s => p1_descriptionText.Text = s);
            await WaitForTap(p1_Panel);
        }
        p1_Panel.Find("TapHint")?.SetActive(false);
        await p1_continueButtonAlphaController.Appear(t: 0.3f);
        Replace(p1_continueButton, ref p1Listener, _ =>
        {
            Replace(p1_continueButton, ref p1Listener, null);
            NextPeriod(p1_PanelAlpha, ShowPeriod2).Forget("[Guide] period 2 failed");
        });
    }

    public async Task ShowPeriod2()
    {
        await p2_PanelAlpha.Appear(t: 0.5f);
        inputField.Interactable = true;
        inputField.TextChanged += OnNameChanged;
        Replace(p2_continueButton, ref p2Listener, _ => Confirm().Forget("[Guide] nickname failed"));
    }

    void OnNameChanged(string value)
    {
        var clean = UITool.CheckAndResetName(value, NameLimit);
        if (clean != inputField.Text) inputField.Text = clean;
        userNameCountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/12", UITool.Check(value, NameLimit).width);
    }

    /// <summary>A legal name is not empty and holds no blank.</summary>
    public Task<bool> CheckUserNameLegal() => Task.FromResult(IsLegalName(inputField.Text));

    public static bool IsLegalName(string name) => name.Length > 0 && !name.Contains(' ', StringComparison.Ordinal);

    /// <summary>
    /// The nickname's confirm. Presses while an upload runs are ignored, so one name never starts the closing lines
    /// twice.
    /// </summary>
    public async Task Confirm()
    {
        if (confirming) return;
        confirming = true;
        try
        {
            if (!await CheckUserNameLegal())
            {
                Overlays.Current?.Toast("用户名包含特殊字符", 1.5f);
                return;
            }
            var profile = UserManager.userProfile ?? throw new InvalidOperationException("No profile to name");
            profile.nickName = inputField.Text;
            try
            {
                await UserManager.Instance.SetUserGameData();
            }
            catch (TolvoException e) when (e.errCode == TolvoErrorCode.IllegalInput)
            {
                profile.nickName = FallbackName;
                inputField.Text = FallbackName;
                userNameCountText.Text = "4/12";
                Overlays.Current?.Toast("用户名包含非法词汇", 1.5f);
                try { await UserManager.Instance.SetUserGameData(); }
                catch (Exception again) { Log.Exception(again, "user rename error"); }
                Log.Exception(e, "[Guide] the nickname was refused");
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e, "user rename error");
                return;
            }
            inputField.Interactable = false;
            inputField.TextChanged -= OnNameChanged;
            Replace(p2_continueButton, ref p2Listener, null);
            await NextPeriod(p2_PanelAlpha, ShowPeriod7);
        }
        finally
        {
            confirming = false;
        }
    }

    public async Task ShowPeriod7()
    {
        await p7_PanelAlpha.Appear(t: 0.5f);
        var name = UserManager.userProfile?.nickName ?? FallbackName;
        foreach (var text in p7_Text)
        {
            await TextAppear(string.Format(CultureInfo.InvariantCulture, text, name), s => p7_descriptionText.Text = s);
            await WaitForTap(p7_Panel);
        }
        p7_Panel.Find("TapHint")?.SetActive(false);
        await p7_continueButtonAlphaController.Appear(t: 0.3f);
        Replace(p7_continueButton, ref p7Listener, _ => Finish().Forget("[Guide] finishing failed"));
        UserManager.Instance.SetUserPortrait(QADic).Forget("[Guide] the onboarding answers were not sent");
    }

    async Task Finish()
    {
        Replace(p7_continueButton, ref p7Listener, null);
        p7_PanelAlpha.Disappear(t: 0.3f).Forget("[Guide] fade failed");
        await baseComponentAlphaController.Disappear(t: 0.5f);
        allFinished.TrySetResult();
    }

    static async Task NextPeriod(AlphaController leaving, Func<Task> next)
    {
        await leaving.Disappear(t: 0.3f);
        next().Forget("[Guide] next period failed");
    }

    /// <summary>Types a text one character per step, then pauses.</summary>
    public async Task TextAppear(string description, Action<string> setter)
    {
        var elements = new System.Globalization.StringInfo(description);
        for (var i = 0; i <= elements.LengthInTextElements; i++)
        {
            setter(elements.SubstringByTextElements(0, i));
            await Frame.Delay(textAppearStep);
        }
        await Frame.Delay(answersAppearStep);
    }

    /// <summary>
    /// Waits for the tap that moves a period on, with the panel's hint to tap shown only meanwhile: while a line
    /// types, a tap does nothing, so the hint would promise what does not happen.
    /// </summary>
    async Task WaitForTap(UIElement panel)
    {
        var hint = panel.Find("TapHint") as UIElement;
        if (hint != null) hint.Alpha = 1;
        await WaitForUserInput();
        if (hint != null) hint.Alpha = 0;
    }

    /// <summary>Completes on the next tap on the guide; taps before the call reach nothing.</summary>
    public Task WaitForUserInput()
    {
        var tapped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Replace(userInputButton, ref userInputListener, _ =>
        {
            Replace(userInputButton, ref userInputListener, null);
            tapped.TrySetResult();
        });
        return tapped.Task;
    }

    /// <summary>The one run-time listener of a button, replaced (or removed with null).</summary>
    static void Replace(UIElement button, ref Action<PointerEvent>? slot, Action<PointerEvent>? listener)
    {
        if (slot != null) button.Clicked -= slot;
        slot = listener;
        if (listener != null) button.Clicked += listener;
    }

    public Task ShowSelf() => baseComponentAlphaController.Appear();

    public Task HideSelf() => baseComponentAlphaController.Disappear();
}
