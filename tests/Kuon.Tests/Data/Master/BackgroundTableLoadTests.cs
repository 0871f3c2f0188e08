/*
 * Checks that a load job can start two master tables in the background, hold the loading until
 * both are there, and publish one of them through ExcelLoader.
 */
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Data.Master;

public class BackgroundTableLoadTests
{
    [Fact]
    public void A_load_job_waits_for_background_tables_and_registers_its_copy()
    {
        using var data = new TempDataFolder();
        using var s = new HeadlessSession();
        SystemObject.Register();
        Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        s.Step();
        MasterDataRequest<CharaInfo>? chara = null;
        MasterDataRequest<ClothesInfo>? clothes = null;
        bool ended = false;
        var load = LoadSystem.Instance!;
        // The first function starts the requests and the second is polled until it returns true.
        // It answers false while either table is missing, so registration happens once, with both
        // complete.
        load.AddLoadJob(new LoadFuncData(
            () => { chara = MasterDataLoader.LoadAsync<CharaInfo>("Assets/CharaInfo"); clothes = MasterDataLoader.LoadAsync<ClothesInfo>(ExcelLoader.ClothesInfoPath); },
            () =>
            {
                if (!chara!.IsDone || !clothes!.IsDone) return false;
                ExcelLoader.RegisterExcel(ExcelLoader.ClothesInfoPath, clothes.Table);
                return true;
            }));
        load.AddLoadEndCallBack(() => ended = true, 0);
        load.Execute(null);
        Assert.True(s.StepUntil(() => ended, 600));
        Assert.NotNull(chara!.Table);
        // Same object, not merely equal rows: readers must get the very table the job loaded.
        Assert.Same(clothes!.Table, ExcelLoader.GetExcel<ClothesInfo>(ExcelLoader.ClothesInfoPath));
        Assert.Contains(clothes.Table!.TableSheet.Param, r => r.id == 11000);
    }
}
