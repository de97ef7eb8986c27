/*
 * Holds the shipped tables against the code that reads them: the columns mapped in MBInfoMgr must
 * exist in the descriptors, and single rows, texts, names and fonts that the game looks up must be
 * there.
 */
using Grelvo.Assets;

namespace Grelvo.Tests.Assets;

public class ShippedTableTests : ContentTest
{
    [Fact]
    public void EveryTableHasEveryColumnThatTheProgramReads()
    {
        foreach ((string name, MBInfo info) in MBInfoMgr.infos_)
        {
            MBLoadAux.RawField[] columns = MBLoadAux.RawConfig.Load(MBLoader.DescriptorFolder + name).fields!;
            // Except leaves the mapped columns that the descriptor lacks; further columns in the
            // descriptor do no harm.
            Assert.Empty(info.mapping.Except(columns.Select(column => column.name)));
        }
    }

    [Fact]
    public void WhatALevelAndTheShopRelyOnIsThere()
    {
        Curve flight = MBDataCurveList.Find(100006)!.GetCurve();
        // The end points are compared exactly, so the curve has to start at 0 and end at 1.
        Assert.Equal((0f, 1f), (flight.At(0), flight.At(1)));
        Assert.True(GameDefine.SuggestTimeSpin > 0);
        foreach (MBDataStoreList offer in MBDataStoreList.GetView().Rows)
            Assert.DoesNotContain("text_app.", MBLocalization.Find("text_app." + offer.cost));

        mb_autoname_sp.init();
        Assert.Matches(@"^\w+\.\w+$", TidyAutoNamed.Get1(isBoy: true));
        Assert.Matches(@"^\w+$", TidyAutoNamed.Get(isBoy: false));

        GameResident.LoadToGame();
        Assert.NotNull(GameResident.GetBookFont("WORDART-TTF-US"));
        Assert.EndsWith("DarkGreen", GameResident.OUTLIEN8DARKGREEN!.Name);
    }
}
