/*
 * Loads templates that include other templates and checks how the "overrides" of the including
 * node are applied, and how wrong ones are reported. The three JSON constants build on each other:
 * Panel includes Dialog twice, once plain and once changed, and Dialog includes Cell. Good
 * overrides are checked on instantiated nodes against the plain copy; bad ones must make the load
 * give null and log a single error that names the template. TplWidget, the component with plain
 * lower-case fields, is declared with the TemplateTests.
 */
using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Tests.Content;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.Templates;

/// <summary>Including a widget template and changing its children by path; the one spelling of field names.</summary>
public class TemplateOverrideTests
{
    private const string Dialog = """
        { "name": "Dialog",
          "components": [ { "type": "TplWidget", "fields": { "target": "@Btn_ok", "label": "base", "count": 3 } } ],
          "children": [
            { "name": "Txt_title", "components": [ { "type": "UiText", "fields": { "Text": "标题", "FontSize": 40 } } ] },
            { "name": "Btn_ok", "position": [0, -50], "components": [ { "type": "UiImage" }, { "type": "UiButton" } ],
              "children": [ { "name": "Txt", "components": [ { "type": "UiText", "fields": { "Text": "确定" } } ] } ] },
            { "name": "Slot", "template": "Res/UI/Cell" }
          ] }
        """;

    /// <summary>
    /// The icon is green here, so a red one can only come from an override that reached through
    /// Dialog into Cell.
    /// </summary>
    private const string Cell = """
        { "name": "Cell", "components": [ { "type": "UiImage", "fields": { "Color": "#ffffff" } } ],
          "children": [ { "name": "Icon", "components": [ { "type": "UiImage", "fields": { "Color": "#00ff00" } } ] } ] }
        """;

    private const string Panel = """
        { "name": "Panel", "children": [
            { "name": "Plain", "template": "Res/UI/Dialog" },
            { "name": "Upgrade", "template": "Res/UI/Dialog",
              "overrides": {
                "Txt_title/UiText.Text": "升级",
                "Btn_ok": { "active": false, "position": [5, 6],
                            "components": [ { "type": "UiCanvasGroup", "fields": { "Alpha": 0.5 } } ],
                            "children": [ { "name": "Badge" } ] },
                "Btn_ok/Txt/UiText.Text": "好",
                "TplWidget.label": "升级窗",
                "TplWidget.target": "@Upgrade/Txt_title",
                "Slot/Icon/UiImage.Color": "#ff0000"
              },
              "components": [ { "type": "TplWidget", "fields": { "label": "own", "flag": true } } ],
              "children": [ { "name": "Added" } ] }
          ] }
        """;

    /// <summary>
    /// All three files are needed even for tests that name only Dialog, since Dialog includes Cell.
    /// The caller disposes the result.
    /// </summary>
    private static TempContent Content()
    {
        var c = new TempContent();
        c.Write("Res/UI/Dialog.json", Dialog);
        c.Write("Res/UI/Cell.json", Cell);
        c.Write("Res/UI/Panel.json", Panel);
        return c;
    }

    [Fact]
    public void Overrides_change_the_included_children_of_one_copy_only()
    {
        using var c = Content();
        var t = new TestRuntime();
        var panel = c.Manager.Load<Template>("Res/UI/Panel")!;
        Assert.NotNull(panel);
        var p = panel.Instantiate(t.Scene.CreateNode("Layer"));
        var up = p.Find("Upgrade")!;
        var plain = p.Find("Plain")!;

        var title = up.Find("Txt_title")!.GetComponent<UiText>()!;
        Assert.Equal(("升级", 40f), (title.Text, title.FontSize)); // the other fields of the component stay
        var ok = up.Find("Btn_ok")!;
        Assert.False(ok.ActiveSelf);
        Assert.Equal(new Vector3(5, 6, 0), ok.LocalPosition);
        Assert.Equal(0.5f, ok.GetComponent<UiCanvasGroup>()!.Alpha);
        // Components given in a node override join those already there: the button survives next
        // to the new canvas group.
        Assert.NotNull(ok.GetComponent<UiButton>());
        // Children from an override come after the template's own, and the including node's
        // children likewise follow the included ones.
        Assert.Equal(["Txt", "Badge"], ok.Children.Select(n => n.Name));
        Assert.Equal("好", ok.Find("Txt")!.GetComponent<UiText>()!.Text);
        Assert.Equal(new Color(1, 0, 0), up.Find("Slot/Icon")!.GetComponent<UiImage>()!.Color);
        Assert.Equal(["Txt_title", "Btn_ok", "Slot", "Added"], up.Children.Select(n => n.Name));

        // the path overrides win over the including node's own components; untouched fields stay
        var w = up.GetComponent<TplWidget>()!;
        // The label passes through "base" from Dialog and "own" from the including node before the
        // override sets the last value. The flag comes from the including node alone, and the
        // count of 3 is still Dialog's.
        Assert.Equal(("升级窗", true, 3), (w.label, w.flag, w.count));
        Assert.Same(up.Find("Txt_title"), w.target);

        // the other copy and the widget template itself are as written
        Assert.Equal("标题", plain.Find("Txt_title")!.GetComponent<UiText>()!.Text);
        Assert.True(plain.Find("Btn_ok")!.ActiveSelf);
        Assert.Null(plain.Find("Btn_ok")!.GetComponent<UiCanvasGroup>());
        Assert.Equal(new Color(0, 1, 0), plain.Find("Slot/Icon")!.GetComponent<UiImage>()!.Color);
        // Without an override the reference stays inside its own copy: Plain's target is Plain's
        // button, not Upgrade's.
        Assert.Same(plain.Find("Btn_ok"), plain.GetComponent<TplWidget>()!.target);
        // Loaded after Panel on purpose: had the overrides been written into the shared Dialog
        // template, this instance would show them.
        var dialog = c.Manager.Load<Template>("Res/UI/Dialog")!.Instantiate(t.Scene.CreateNode("Other"));
        Assert.Equal("标题", dialog.Find("Txt_title")!.GetComponent<UiText>()!.Text);
        Assert.Equal("base", dialog.GetComponent<TplWidget>()!.label);
    }

    // a bad override fails the including template with one line that says what is wrong
    [Theory]
    [InlineData("\"Txt_titel/UiText.Text\": \"x\"", "matches no node")]
    [InlineData("\"Added/UiText.Text\": \"x\"", "matches no node")] // the including node's own children are not the template's
    [InlineData("\"Btn_ok/Nope\": { \"active\": false }", "matches no node")]
    [InlineData("\"Txt_title/UiImage.Color\": \"#ffffff\"", "has no UiImage")]
    [InlineData("\"Txt_title/UiText.Nope\": \"x\"", "unknown field \"Nope\"")]
    [InlineData("\"Txt_title/UiText.text\": \"x\"", "\"Text\"")]
    [InlineData("\"Txt_title/NoSuchType.Text\": \"x\"", "unknown component type \"NoSuchType\"")]
    [InlineData("\"Txt_title/UiText.FontSize\": \"big\"", "FontSize")]
    [InlineData("\"Btn_ok\": { \"template\": \"Res/UI/Cell\" }", "unknown field \"template\" of a node override")]
    [InlineData("\"Btn_ok\": false", "a field override is")]
    [InlineData("\"Btn_ok/UiButton.TargetGraphic\": \"@Nowhere\"", "unknown reference \"@Nowhere\"")]
    public void A_bad_override_fails_the_template_with_one_line(string entry, string expected)
    {
        using var log = Quiet();
        using var c = Content();
        // The double dollar sign makes {{entry}} the inserted part while single braces stay JSON.
        // The including node gets a child "Added" with a UiText, so the row that aims at it would
        // find a match if those children were searched.
        c.Write("Res/UI/Bad.json", $$"""
            { "name": "Bad", "children": [ { "name": "D", "template": "Res/UI/Dialog", "overrides": { {{entry}} },
                "children": [ { "name": "Added", "components": [ { "type": "UiText" } ] } ] } ] }
            """);
        Assert.Null(c.Manager.Load<Template>("Res/UI/Bad"));
        // Single fails on no line as well as on two, so one mistake must give exactly one error
        // for this template.
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Res/UI/Bad\""));
        Assert.Contains(expected, line.Message);
    }

    [Fact]
    public void Overrides_need_an_included_template()
    {
        using var log = Quiet();
        using var c = Content();
        // Node D has no "template", so there are no included children for the path to mean
        // anything in.
        c.Write("Res/UI/Bad.json", """{ "name": "Bad", "children": [ { "name": "D", "overrides": { "X/UiText.Text": "x" } } ] }""");
        Assert.Null(c.Manager.Load<Template>("Res/UI/Bad"));
        Assert.True(log.Contains("\"overrides\" belong to a node that includes a \"template\""));
    }

    // one spelling: the C# member's; a name that differs only in case is refused and the right one named
    [Theory]
    [InlineData("""{ "type": "UiImage", "fields": { "color": "#ffffff" } }""", "\"color\"", "\"Color\"")]
    [InlineData("""{ "type": "UiRect", "fields": { "anchorMin": [0, 0] } }""", "\"anchorMin\"", "\"AnchorMin\"")]
    [InlineData("""{ "type": "TplWidget", "fields": { "Count": 3 } }""", "\"Count\"", "\"count\"")]
    [InlineData("""{ "type": "TplWidget", "fields": { "inner": { "Level": 7 } } }""", "\"Level\"", "\"level\"")]
    [InlineData("""{ "type": "uiimage" }""", "\"uiimage\"", "\"UiImage\"")]
    public void A_field_name_in_the_wrong_case_is_an_error_naming_the_right_one(string component, string wrong, string right)
    {
        // Each row is one component with a wrongly cased name. The TplWidget rows show that the
        // rule is not "start with a capital": its members are lower-case, so there "Count" is the
        // wrong one.
        using var log = Quiet();
        using var c = new TempContent();
        c.Write("Res/UI/Case.json", $$"""{ "name": "Case", "components": [ {{component}} ] }""");
        Assert.Null(c.Manager.Load<Template>("Res/UI/Case"));
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Res/UI/Case\""));
        Assert.Contains(wrong, line.Message);
        // Naming the right spelling is part of the contract, so the author of a template can
        // correct it from the log line alone.
        Assert.Contains(right, line.Message);
    }

    /// <summary>
    /// Keeps expected errors off the console and collects them for the checks. The caller holds the
    /// sink in a using.
    /// </summary>
    private static MemoryLogSink Quiet()
    {
        Log.SetConsoleOutput(false);
        return new MemoryLogSink();
    }
}
