using SchoolTown.Engine;
using SchoolTown.Game.Common;

namespace SchoolTown.Game.Player;

/// <summary>The scene-wide language: loading it, the menu labels, and the language button.</summary>
public partial class PlayerMoveController
{
    /// <summary>Reads the saved language; without a saved value the scene's own stays.</summary>
    public void LoadLanguage()
    {
        if (SavedSettings.TryLoadLanguage(out int saved)) iLanguage = saved;
        if (iLanguage >= 0 && iLanguage < languageList.Length) textLanguage.text = languageList[iLanguage];
    }

    /// <summary>Writes every menu label in the current language.</summary>
    public void LoadPanelLanguage()
    {
        var data = new MessageDatas();
        Application.languageIndex = iLanguage;
        textAdCoin.text = iLanguage == 0 ? data.textAdCoin_en : data.textAdCoin_jp;
        FillLabels(textGoList, data.menu_go_en, data.menu_go_jp);
        FillLabels(textEventList, data.menu_event_en, data.menu_event_jp);
        FillLabels(textActionPersonList, data.menu_person_en, data.menu_person_jp);
        FillLabels(textActionSushiList, data.menu_action_sushi_en, data.menu_action_sushi_jp);
        FillLabels(textActionCafeList, data.menu_action_cafe_en, data.menu_action_cafe_jp);
    }

    /// <summary>The language button: the next language, round the list.</summary>
    public void ChangeLanguage()
    {
        iLanguage = iLanguage + 1 < languageList.Length ? iLanguage + 1 : 0;
        textLanguage.text = languageList[iLanguage];
        SavedSettings.LanguageChosen();
        LoadPanelLanguage();
    }

    /// <summary>Keeps the current language for the next start; the language button alone does not.</summary>
    public void SaveLanguage() => SavedSettings.SaveLanguage(iLanguage);

    private void FillLabels(Text[] labels, string[] en, string[] jp)
    {
        if (iLanguage != 0 && iLanguage != 1) return;
        var table = iLanguage == 1 ? jp : en;
        // A label array longer than its table keeps its extra labels as the scene wrote them.
        for (int i = 0; i < labels.Length && i < table.Length; i++) labels[i].text = table[i];
    }
}
