/*
 * Draws and stores a menu through DrawChosen, ignoring the returned report.
 */
namespace Kuon.KitchenTimer;

public sealed partial class CookingGachaMain
{
    public void ChoiseType() => DrawChosen();
}
