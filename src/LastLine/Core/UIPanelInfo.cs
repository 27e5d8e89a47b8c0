namespace LastLine.Core;

/// <summary>One row of the panel table "UIPanelPath": a panel name and the resource path of its template.</summary>
public sealed class UIPanelInfo
{
    public string panelType = "";
    public string path = "";
}
