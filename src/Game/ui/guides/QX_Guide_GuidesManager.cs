/*
 * Holds a list of guides and passes activate, success, neutral and complete calls to those whose
 * id matches. The list comes from the scene or from reading Guides, which searches when the list
 * is null, empty or stale. The by-id calls use the list as it stands and do not search, so with a
 * null list they return without effect.
 */
using Core;
using PoseParty.Engine;

namespace Stylora.Guides;

/// <summary>Finds the level's guides and calls them by id.</summary>
public sealed class QX_Guide_GuidesManager : QX_Patterns_SingletonMono<QX_Guide_GuidesManager>
{
    // Given by the scene, or collected by Guides.
    [Serialize] private List<QX_Guide_Guide>? _guides;

    /// <summary>The guides of the loaded scenes, collected again when the list is empty or stale.</summary>
    public List<QX_Guide_Guide> Guides
    {
        get
        {
            // The first entry stands for the whole list: once it is destroyed, the next read
            // searches again.
            if (_guides is null || _guides.Count == 0 || !_guides[0].Exists())
            {
                _guides = [.. SceneObject.FindObjectsOfType<QX_Guide_Guide>()];
            }

            return _guides;
        }
    }

    protected override void UseThisInsteadOfBoot()
    {
    }

    public void Activate(string id)
    {
        if (_guides is null)
        {
            return;
        }

        for (var i = 0; i < _guides.Count; i++)
        {
            // The loop goes on after a hit, so guides that share an id are called in list order.
            if (Matches(_guides[i], id))
            {
                _guides[i].Activate();
            }
        }
    }

    public void MakeSuccess(string id)
    {
        if (_guides is null)
        {
            return;
        }

        for (var i = 0; i < _guides.Count; i++)
        {
            if (Matches(_guides[i], id))
            {
                _guides[i].MakeSuccess();
            }
        }
    }

    public void MakeNeutral(string id)
    {
        if (_guides is null)
        {
            return;
        }

        for (var i = 0; i < _guides.Count; i++)
        {
            if (Matches(_guides[i], id))
            {
                _guides[i].MakeNeutral();
            }
        }
    }

    public void Complete(string id)
    {
        if (_guides is null)
        {
            return;
        }

        for (var i = 0; i < _guides.Count; i++)
        {
            if (Matches(_guides[i], id))
            {
                _guides[i].Complete();
            }
        }
    }

    /// <summary>
    /// Exists comes first so that a null or destroyed entry is skipped before IsID is called on it.
    /// </summary>
    private static bool Matches(QX_Guide_Guide? guide, string id) => guide.Exists() && guide.IsID(id);
}
