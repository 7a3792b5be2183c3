using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Menu;

/// <summary>The settings panel's tabs: each shows its own page of settings and hides the others.</summary>
public sealed class SettingsTabs : Component
{
    // set with the scene
    public Toggle[] Tabs = [];
    public SceneObject[] Pages = [];

    public int Current { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < Tabs.Length; i++)
        {
            int index = i;
            Tabs[i].OnValueChanged.AddListener(on => { if (on) Show(index); });
        }
    }

    protected override void OnEnable() => Show(Current);

    public void Show(int index)
    {
        if ((uint)index >= (uint)Pages.Length) return;
        Current = index;
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == index);
        if (index < Tabs.Length) Tabs[index].SetIsOnWithoutNotify(true);
    }
}
