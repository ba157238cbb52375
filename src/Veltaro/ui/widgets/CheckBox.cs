namespace Veltaro.UI.Components;

/// <summary>
/// A two-state box: shows its "PitchOn" child while selected and its "NotPitchOn" child while not.
/// The value of <see cref="isPitchOn"/> at set-up is the initial state.
/// </summary>
public class CheckBox : DisplayObject
{
    public const string PitchOnName = "PitchOn";
    public const string NotPitchOnName = "NotPitchOn";

    public bool isPitchOn;
    public GameObject? pitchOnObject;
    public GameObject? notPitchOnObject;

    public override void GameSetup()
    {
        base.GameSetup();
        FindStateObjects(gameObject, ref pitchOnObject, ref notPitchOnObject);
        SetPitchOn(isPitchOn);
    }

    public void SetPitchOn(bool b)
    {
        isPitchOn = b;
        pitchOnObject?.SetActive(b);
        notPitchOnObject?.SetActive(!b);
    }

    /// <summary>
    /// Scans the direct children in order until both state objects are known; objects already given are kept.
    /// A missing child leaves its slot empty.
    /// </summary>
    internal static void FindStateObjects(GameObject owner, ref GameObject? on, ref GameObject? off)
    {
        IReadOnlyList<GameObject> children = owner.Children;
        for (int i = 0; i < children.Count && (on == null || off == null); i++)
        {
            GameObject child = children[i];
            if (on == null && child.name == PitchOnName)
                on = child;
            else if (off == null && child.name == NotPitchOnName)
                off = child;
        }
    }
}
