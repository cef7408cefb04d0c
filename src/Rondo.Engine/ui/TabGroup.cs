namespace Rondo.Engine.UI;

/// <summary>Radio buttons as tabs: selecting tab i shows page i and hides the other pages.</summary>
public sealed class TabGroup : RadioGroup
{
    private readonly List<GameObject> _pages = [];

    public IReadOnlyList<GameObject> Pages => _pages;

    /// <summary>Adds a tab button with its page.</summary>
    public void AddTab(RadioButton button, GameObject page)
    {
        _pages.Add(page);
        Add(button);
        page.SetActive(SelectionIndex == _pages.Count - 1);
    }

    protected override void OnSelectionShown(int index)
    {
        for (var i = 0; i < _pages.Count; i++) _pages[i].SetActive(i == index);
    }
}
