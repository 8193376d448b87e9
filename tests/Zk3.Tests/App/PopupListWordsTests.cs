/*
 * Checks the label texts a popup list shows for its item keys with localisation on and off,
 * reading them back after each change to the list or to the fallback subscribers of L.
 */
using System.Text;
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.App;

/// <summary>Popup lists that localise their items read the fixed words the start-up object installs.</summary>
public sealed class PopupListWordsTests : AppTestBase
{
    static string[] Shown(UIPopupList list)
    {
        // Closing first means the labels come from a new showing, so they follow the latest
        // change.
        list.Close();
        list.Show();
        return list.labels.Select(l => l.text).ToArray();
    }

    [Fact]
    public void A_localised_list_shows_the_word_the_fallback_answer_or_nothing()
    {
        L.wordData = _ => Encoding.UTF8.GetBytes("sure=OK\n");
        L.Load();
        new SceneObject("main").AddComponent<ProbeMain>();
        var list = new SceneObject("list").AddComponent<UIPopupList>();
        list.AddItem("sure");
        list.AddItem("no_such_key");

        list.isLocalized = true;
        Assert.Equal(new[] { "OK", "" }, Shown(list));

        L.onFallback += k => "asked " + k;
        Assert.Equal(new[] { "OK", "asked no_such_key" }, Shown(list));

        list.isLocalized = false;
        Assert.Equal(new[] { "sure", "no_such_key" }, Shown(list));
    }
}
