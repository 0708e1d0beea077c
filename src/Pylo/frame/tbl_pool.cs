/*
 * BF_Table.Parse sets hasValue on the rows it stores, so false marks the default returned for an
 * unknown index.
 */
namespace BF;

/// <summary>One row of the pool table.</summary>
public struct tbl_pool
{
    public bool hasValue;
    public int index;
    public string category;
    public string path;
    public string templateName;
    public int preloadAmount;
    public bool bLimiInstances;
    public int limitAmount;
    public bool bLimitFIFO;
    public string parentName;
}
