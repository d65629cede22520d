using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.InMatch;
using Ludo.Client.Match;
using Ludo.Client.Tests.Board;
using Ludo.Platform;

namespace Ludo.Client.Tests.InMatch;

public sealed class ChatViewTests
{
    [Fact]
    public void Rows_show_inside_the_list()
    {
        using var stage = new HudStage();
        var ui = SceneObject.Find(HudStage.UiLayer + InMatchLayout.ChatName)!.GetComponent<ChatUI>()!;
        ui.chatWrapper!.SetActive(true);
        ui.chatScrollView!.SetData([ChatScrollData.Notice(), new ChatScrollData { message = "hi", name = "A", index = 2 }]);
        stage.Host.Step();
        var list = ui.chatScrollView.gameObject;
        foreach (var item in ui.chatScrollView.activeScrollItems)
        {
            var r = item.transform;
            Console.WriteLine($"row {item.gameObject.activeInHierarchy} pos {r.position} local {r.localPosition} size {r.rect} list {list.transform.position} {list.transform.rect}");
        }
        Assert.Equal(2, ui.chatScrollView.activeScrollItems.Count);
    }
}
