using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Scripting.Verbs;

/// <summary>
/// Where <c>click LABEL</c> presses: the one control or pointer target named or captioned LABEL that the
/// pointer would reach there. A control under a full-screen ad or a pop-up is not reached (the press would
/// land on what covers it), so it is refused with what covers it rather than clicked to no effect.
/// </summary>
internal static class ClickTargets
{
    private sealed record Candidate(GameObject Object, IReadOnlyCollection<string> Captions, Vector2 Point, bool IsUi);

    /// <returns>The screen point to press.</returns>
    public static Vector2 Find(GameLoop loop, string label)
    {
        loop.Ui.UpdateLayout();
        var matches = Candidates(loop).Where(c => c.Object.Name == label || c.Captions.Contains(label)).ToList();
        if (matches.Count == 0)
        {
            throw new ScriptException($"no visible, interactable control is named or labelled \"{label}\"");
        }

        var reached = matches.Where(m => WhyNotReached(loop, m) is null).ToList();
        if (reached.Count == 1)
        {
            return reached[0].Point;
        }

        if (reached.Count > 1)
        {
            throw new ScriptException($"{reached.Count} controls are named or labelled \"{label}\": {string.Join(", ", reached.Select(m => m.Object.Name))}");
        }

        throw new ScriptException($"\"{label}\" cannot be clicked: {WhyNotReached(loop, matches[0])}");
    }

    /// <summary>Buttons the player can reach, then every other pointer target the game has placed.</summary>
    private static IEnumerable<Candidate> Candidates(GameLoop loop)
    {
        var seen = new HashSet<GameObject>();
        foreach (var b in loop.Ui.InteractableButtons())
        {
            seen.Add(b.GameObject);
            yield return new Candidate(b.GameObject, b.GameObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList(),
                b.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center, IsUi: true);
        }

        var targets = new List<IPointerTarget>();
        foreach (var o in loop.AllObjects().ToList())
        {
            if (!o.IsAlive || !o.ActiveInHierarchy || seen.Contains(o))
            {
                continue;
            }

            targets.Clear();
            o.GetComponents(targets);
            foreach (var t in targets)
            {
                if (t is Component { IsActiveAndEnabled: true } && t.CanBeClicked)
                {
                    yield return new Candidate(o, t.Caption is { } caption ? [caption] : [], t.ClickPoint, IsUi: o.GetComponent<RectTransform>() is not null);
                }
            }
        }
    }

    /// <summary>Why a press at the candidate's point would not reach it, or null when it would. A control is
    /// reached when the topmost hit is the control or inside it; a world object when no UI is hit.</summary>
    private static string? WhyNotReached(GameLoop loop, Candidate candidate)
    {
        var hit = loop.Ui.HitTest(candidate.Point)?.GameObject;
        if (hit is null)
        {
            return candidate.IsUi ? "nothing at its centre takes the pointer" : null;
        }

        for (var t = hit.Transform; candidate.IsUi && t is not null; t = t.Parent)
        {
            if (t.GameObject == candidate.Object)
            {
                return null;
            }
        }

        return $"it is covered by {Describe(hit)} (a full-screen ad or a pop-up is in front of it)";
    }

    private static string Describe(GameObject cover)
    {
        var root = cover.Transform;
        while (root.Parent is { } parent && parent.GameObject.GetComponent<Canvas>() is null)
        {
            root = parent;
        }

        return root.GameObject == cover ? $"'{cover.Name}'" : $"'{cover.Name}' of '{root.GameObject.Name}'";
    }
}
