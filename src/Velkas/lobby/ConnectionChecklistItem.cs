using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Lobby;

/// <summary>One row of the connection checklist: its caption, a tick and a cross.</summary>
public class ConnectionChecklistItem : Component
{
    public Label? caption;
    public GameObject? success;
    public GameObject? fail;

    /// <summary>A mark that neither succeeded nor failed yet: the row is still waiting.</summary>
    public GameObject? pending;

    protected override void Awake()
    {
        hideAll();
        if (caption is not null) caption.Text = "";
    }

    public void hideAll()
    {
        success?.SetActive(false);
        fail?.SetActive(false);
        pending?.SetActive(true);
    }

    public void show(bool asSuccess)
    {
        success?.SetActive(asSuccess);
        fail?.SetActive(!asSuccess);
        pending?.SetActive(false);
    }

    public string text
    {
        get => caption?.Text ?? "";
        set
        {
            if (caption is not null) caption.Text = value;
        }
    }

    /// <summary>Whether the row shows its tick, its cross, or neither (null).</summary>
    public bool? mark => success is { ActiveSelf: true } ? true : fail is { ActiveSelf: true } ? false : null;
}
