using com.TolvoTech.Tolvo3D.Scripts.Common;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>Holds the app's font family for whoever asks.</summary>
public sealed class UIFontGetter : SingletonComponent<UIFontGetter>
{
    public string? gameFont;

    protected override void Awake()
    {
        base.Awake();
        gameFont ??= Fonts.Family;
    }
}

/// <summary>
/// The switch for a blur behind the interface. The interface draws no blur pass, so opening and closing do nothing.
/// </summary>
public sealed class UIEffectComponentController : SingletonComponent<UIEffectComponentController>
{
    public void OpenUI() { }

    public void CloseUI() { }

    public void RefreshEffect() { }
}
