using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Core;

/// <summary>
/// Shows language-table texts in the UI text on its object: the texts of <see cref="id"/> filled into
/// <see cref="format"/>. It refreshes when its object is shown and whenever the language changes.
/// </summary>
public sealed class LocalizationText : Component
{
    public UiText? text;
    public int[] id = [];
    public string format = "{0}";

    private readonly Action updateText;

    public LocalizationText() { updateText = UpdateText; }

    protected override void OnCreated() => text ??= Node.GetComponent<UiText>();

    protected override void OnActivated()
    {
        UpdateText();
        LocalizationManager.LanguageChanged += updateText;
    }

    protected override void OnDeactivated() => LocalizationManager.LanguageChanged -= updateText;

    /// <summary>Shows one id; 0 changes nothing.</summary>
    public void SetId(int id)
    {
        if (id == 0) return;
        SetId([id], "{0}");
    }

    public void SetId(int[] ids) => SetId(ids, "{0}");

    /// <summary>Shows one id with a format; 0 changes nothing.</summary>
    public void SetId(int id, string format)
    {
        if (id == 0) return;
        SetId([id], format);
    }

    public void SetId(int[] ids, string format)
    {
        id = ids ?? [];
        this.format = format ?? "{0}";
        UpdateText();
    }

    /// <summary>Writes the texts of the ids into the element.</summary>
    public void UpdateText()
    {
        text ??= Node.GetComponent<UiText>();
        if (text is null) return;
        if (id.Length == 0)
        {
            text.Text = "";
            return;
        }
        var args = new object[id.Length];
        for (int i = 0; i < id.Length; i++) args[i] = LocalizationManager.GetLanguageData(id[i]);
        try
        {
            text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A format asking for more texts than ids: show what there is rather than fail.
            text.Text = string.Join(" ", args);
        }
    }
}
