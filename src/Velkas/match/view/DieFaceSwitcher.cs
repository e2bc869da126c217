using Velkas.Engine.Core;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>The small die icon of a bid entry: one of seven children "face0" to "face6" (ONE to SIX, then TOTAL).</summary>
public class DieFaceSwitcher : Component
{
    public const int FACES = 7;

    public GameObject?[] faces = [];

    public void setFace(DieFace face)
    {
        if (faces.Length == 0) findFaces();
        int shown = face is >= DieFace.ONE and <= DieFace.TOTAL ? (int)face : -1;
        for (int i = 0; i < faces.Length; i++) faces[i]?.SetActive(i == shown);
    }

    private void findFaces()
    {
        faces = new GameObject?[FACES];
        for (int i = 0; i < FACES; i++) faces[i] = Transform.Find("face" + i)?.GameObject;
    }
}
