---@meta
-- Written by `./orix host lua-api` from the export list and the XML doc comments; do not edit by hand.
-- Add this folder to the Lua language server's library paths (workspace.library) for completion and type hints.

---@class Array<T>: { [integer]: T } A host array: indexed from 0, writes convert the value.
---@field Length integer

---@class List<T>: { [integer]: T } A host list: indexed from 0, writes convert the value.
---@field Count integer
local List = {}
---@param v any
function List:Add(v) end
---@param v any
---@return boolean
function List:Remove(v) end
---@param v any
---@return boolean
function List:Contains(v) end
function List:Clear() end
---@return fun(list: any, i: integer): integer, any
---@return any
---@return integer
function List:ipairs() end

---@class Dictionary<K, V>: { [K]: V } A host dictionary: indexed by its keys, nil for a missing key.
---@field Count integer
local Dictionary = {}
---@param k any
---@param v any
function Dictionary:Add(k, v) end
---@param k any
---@return boolean
function Dictionary:Remove(k) end
---@param k any
---@return boolean
function Dictionary:ContainsKey(k) end
---@param k any
---@return boolean found
---@return any value
function Dictionary:TryGetValue(k) end
function Dictionary:Clear() end
---@return fun(): any, any
function Dictionary:pairs() end

---@class LuaEvent A host event: add a handler with ev = ev + f, remove it with ev = ev - f.
---@operator add(function): LuaEvent
---@operator sub(function): LuaEvent

---@alias Type table A class table (or what typeof gives).

---@param cls table
---@return any
function typeof(cls) end

-- App ----------------------------------------------------------------

---Base of every singleton module: finds, loads or creates the one instance of its class, keeps it under the start-up object and runs its initialisation. `OnInit` may run twice in a row for a module that `Init``1` creates, so it must leave the same state both times.
---@class CoreModule_SDK: Behaviour
---@field Instance SDK (read-only)
CoreModule_SDK = {}

function CoreModule_SDK.Init() end

---The framework's window onto the device. Nearly every member is one call on the device service class, whose fully qualified name is `serviceClassName`.
---@class ENV
---@field BundleIdentifier string (read-only)
---@field BundleVersion string (read-only)
---@field BundleVersionCode number (read-only)
---@field GetDownloadPath string (read-only)
---@field DeviceId string (read-only)
---@field GetPhoneNum string (read-only)
---@field WifiEnabled boolean (read-only)
---@field DeviceInfo string (read-only) The operating system's description, at most 48 characters.
ENV = {}

---@param key string
---@return string
function ENV.GetAppMetaData(key) end

---@param key string
---@return string
function ENV.GetActivityMetaData(key) end

---@return string
function ENV.GetCountryCode() end

---@return string
function ENV.GetLanguage() end

---@return number
function ENV.GetBatteryLevel() end

---@return number
function ENV.GetSystemAvailableMemory() end

---@return ENV.MemoryInfo
function ENV.GetMemoryInfo() end

---Hands an application package to the device; false when the device refuses it.
---@param path string
---@return boolean
function ENV.InstallAPK(path) end

---@param txt string
---@param tip? string
function ENV.CopyToClipboard(txt, tip) end

---@param path string
---@return number
function ENV.GetFileLength(path) end

---@param path string
---@return string
function ENV.GetFileData(path) end

---@param path? string
function ENV.SetStreamAssetPath(path) end

---@param name string
---@return number
function ENV.GetStreamAssetLength(name) end

---@param name string
---@return string
function ENV.LoadStreamAsset(name) end

---@param name string
---@return string
function ENV.GetPersistString(name) end

---@param name string
---@return number
function ENV.GetPersistInt(name) end

---@param name string
---@return number
function ENV.GetPersistLong(name) end

---@param name string
---@return number
function ENV.GetPersistFloat(name) end

---@param name string
---@param value string
---@return boolean
function ENV.SetPersistString(name, value) end

---@param name string
---@param value number
---@return boolean
function ENV.SetPersistInt(name, value) end

---@param name string
---@param value number
---@return boolean
function ENV.SetPersistLong(name, value) end

---@param name string
---@param value number
---@return boolean
function ENV.SetPersistFloat(name, value) end

---The zero-ended UTF-8 text at a native address. Host code only: scripts never get raw addresses.
---@param ptr IntPtr
---@return string
function ENV.IntPtrToUTF8String(ptr) end

---Device memory figures in MiB.
---@class ENV.MemoryInfo
---@field totalMem number (read-only)
---@field availMem number (read-only)
---@field appUseMem number (read-only)
ENV.MemoryInfo = {}

---Records the engine log's warnings, errors, assertions and exceptions into daily files ("yyyyMMdd.log", then "yyyyMMdd-001.log" ... once a file reaches `singleSize`). Lines logged on the main thread are written in order by one background writer, so a frame never waits for the disk; `Stop` writes whatever is still queued before closing.
---@class LogRec
---@field recDir string The folder of the log files, ending with a separator.
---@field keepDay number Age in days at which log files are deleted after a file change.
---@field singleSize number Size at which the current file is closed and the next one opened; never below 1 MiB.
LogRec = {}

---Begins recording into today's file; raises when the file cannot be opened.
function LogRec.Start() end

---Ends recording after writing what is still queued; safe when not recording.
function LogRec.Stop() end

---Deletes the recorder's files aged `expDay` days or more.
---@param expDay number
function LogRec.Clear(expDay) end

---@param day number
---@return boolean
function LogRec.Exists(day) end

---The files of that age joined into one in-memory stream (a gzip member when compressing), positioned at its end.
---@param day number
---@param compress boolean
---@return Stream
function LogRec.GetStream(day, compress) end

---Reports the progress items among its own object and descendants as one, so a loading window can poll a single object. A slot that holds nothing, or a component destroyed meanwhile, counts as finished: a loader destroyed mid-load must not keep the window open for ever.
---@class ProgressHub: Behaviour
---@field Progress Array<IProgress> (read-only)
---@field process number (read-only)
---@field isDone boolean (read-only)
---@field isTimeOut boolean (read-only)
---@field processMsg string (read-only)
ProgressHub = {}

---@param pro IProgress
function ProgressHub:OnProgressJoin(pro) end

---@param pro IProgress
function ProgressHub:OnProgressLeave(pro) end

---@param pro IProgress
---@return boolean
function ProgressHub:ContainsProgress(pro) end

---@return boolean
---@return number progress
function ProgressHub:DoneAndProcess() end

---The module through which the game talks to the store and account services of the platform. Requests are static calls on the SDK bridge class (`bridgeClassName`); results come back later as messages to this module's object and reach the result hooks. Starts disabled; while disabled, requests do nothing.
---@class SDK: CoreModule_SDK
---@field shortTimeOut number Seconds of the call debounce after an initialisation or a payment.
---@field status number (read-only) 0 while initialising or before, 1 ready, -1 failed.
---@field isEnabled boolean
---@field GetExt function (registered by hand)
---@field SetExt function (registered by hand)
SDK = {}

---@param arg string
function SDK.SdkInit(arg) end

---@return string
function SDK.GetAllSdk() end

---@param name string
---@return number
function SDK.GetSdkId(name) end

---@return string
function SDK.GetPermissions() end

---@param permission string
---@return boolean
function SDK.CheckPermission(permission) end

---@param permissions string
function SDK.RequestPermissions(permissions) end

---@param sdkId number
---@return string
function SDK.GetConfig(sdkId) end

---@param sdkId number
---@param arg string
---@return boolean
function SDK.SetConfig(sdkId, arg) end

---@param sdkId number
---@param arg string
---@return string
function SDK.GetChannel(sdkId, arg) end

---@param sdkId number
---@param arg string
---@return boolean
function SDK.Login(sdkId, arg) end

---@param sdkId number
---@param arg string
---@return boolean
function SDK.Logout(sdkId, arg) end

---@param sdkId number
---@param arg string
---@return boolean
function SDK.Pay(sdkId, arg) end

---@param sdkId number
---@param arg string
---@return boolean
function SDK.ShowAccountCenter(sdkId, arg) end

---@param sdkId number
---@param arg string
---@return boolean
function SDK.ShowExitView(sdkId, arg) end

---@param sdkId number
---@param arg string
function SDK.Share(sdkId, arg) end

---@param sdkId number
---@param arg string
function SDK.Invite(sdkId, arg) end

---@param sdkId number
---@param func string
---@param arg string
---@return string
function SDK.Invoke(sdkId, func, arg) end

-- Asset ----------------------------------------------------------------

---One loadable asset, shared per name: its record, where its load stands, the bundle and main object the load produced, the loaders that want it (held weakly) and one-shot callbacks. No failure raises an error to the caller.
---@class Asset
---@field requestDataNetPerm fun(asset: Asset)
---@field aysncDownSize number
---@field quickDownSize number
---@field dataBlockSize number
---@field weightComp fun(x: Asset, y: Asset): number Orders assets for the memory release: lower use counts first; equal counts compare equal.
---@field processMsg string
---@field name string (read-only)
---@field meta AssetMeta (read-only)
---@field res EngineObject (read-only)
---@field size number (read-only)
---@field useCount number (read-only)
---@field process number (read-only)
---@field isTimeOut boolean (read-only)
---@field isDone boolean (read-only)
---@field isExternal boolean (read-only)
---@field isInvalid boolean (read-only)
---@field needDownload boolean (read-only)
---@field prefab ObjectTemplate (read-only)
---@field texture Texture (read-only)
---@field material Material (read-only)
---@field audio AudioClip (read-only)
---@field text TextAsset (read-only)
Asset = {}

---@param meta AssetMeta
---@return Asset
---@overload fun(name: string): Asset
function Asset.New(meta) end

---@return boolean
---@return number process
function Asset:doneAndProcess() end

---@param typeName string
---@return EngineObject
---@overload fun(self: Asset, type: Type): EngineObject
---@overload fun(self: Asset, assetName: string, typeName: string): EngineObject
---@overload fun(self: Asset, assetName: string, type: Type): EngineObject
function Asset:GetAsset(typeName) end

---@param loader IAssetLoader
function Asset:AddLoader(loader) end

---@param loader IAssetLoader
function Asset:RemoveLoader(loader) end

---@param request fun(asset: Asset)
function Asset:AddCallback(request) end

---Loads now from what is on the device; queues itself when a download is needed.
function Asset:LoadImmediate() end

---Releases the object (the bundle stays) unless the asset is loading, fixed, or still wanted.
---@param force boolean
function Asset:Dispose(force) end

function Asset:Reload() end

---@param reload boolean
function Asset:CheckMeta(reload) end

---@param reload boolean
function Asset:CheckSub(reload) end

---The scripts' answer to the mobile-data question.
---@param refuse boolean
function Asset:SetDataNetPerm(refuse) end

---Makes a failed or overdue load idle again, so it can be retried.
function Asset:InterruptRecovery() end

---The component base of loaders on scene objects: the loader protocol and progress with neutral defaults, a completion event, and release of its assets when the component is destroyed.
---@class AssetLoader: Behaviour
---@field onAssetLoad fun(loader: AssetLoader, asset: Asset)
---@field process number (read-only)
---@field isDone boolean (read-only)
---@field isTimeOut boolean (read-only)
---@field processMsg string
AssetLoader = {}

---@param asset Asset
---@return boolean
function AssetLoader:Contains(asset) end

function AssetLoader:Dispose() end

---The module through which scripts, loaders and other modules ask for assets by name. It keeps one shared `Asset` per name and a load queue, of which the first `maxParallelCount` entries advance one step every frame. All state is static.
---@class AssetManager: Behaviour
---@field BundleExt string (read-only)
---@field ResumeExt string (read-only)
---@field MEM_RELEASE_THRESHOLD number (read-only)
---@field MEM_APP_THRESHOLD number (read-only)
---@field ASSET_RELEASE_THRESHOLD number (read-only)
---@field defaultCallback fun(asset: Asset) (read-only) Keeps an asset wanted without doing anything on completion.
---@field subName string (read-only)
---@field subDir string (read-only)
---@field subDirIndex number (read-only)
---@field baseAssetVersion number (read-only)
---@field defaultTexture Texture2D (read-only)
---@field defaultAvatar Texture2D (read-only)
---@field loadingTexture Texture2D (read-only)
---@field commonShader Shader (read-only)
---@field mainFont Font
---@field TIME_OUT number
---@field checkMemInterval number
---@field _blankTexture Texture2D
---@field maxParallelCount number
---@field blankTexture Texture2D (read-only)
---@field inBackground boolean (read-only)
---@field loadingCount number (read-only)
---@field loadingProgress number (read-only)
---@field rootPath string (read-only)
---@field userPath string (read-only)
---@field userRecPath string (read-only)
---@field svrPath string (read-only)
---@field datPath string (read-only)
---@field tempPath string (read-only)
---@field resPath string (read-only)
---@field voicePath string (read-only)
---@field streamPath string (read-only)
---@field rootUrl string (read-only)
---@field svrUrl string (read-only)
---@field datUrl string (read-only)
---@field resUrl string (read-only)
---@field dataNetProbe fun(): boolean Whether the device reaches the network over a carrier's mobile data; the desktop has none unless a test says so.
---@field hasWebAsset boolean (read-only)
---@field isDataNet boolean (read-only)
---@field garbageDump Transform (read-only) The transform of an inactive object that collects objects before they are destroyed, so they leave their hierarchy at once. It belongs to the scene: a scene change destroys it and the next read makes a new one.
---@field onReleaseAsset LuaEvent handler fun(obj: number) Raised by `ReleaseAsset` with the release level, before assets are freed.
---@field Instance AssetManager (read-only)
AssetManager = {}

---The record that applies now: the selected sub set's, else the base set's.
---@param assetName string
---@return AssetMeta
function AssetManager.GetAssetMeta(assetName) end

---Selects a sub set by name; the empty name selects the base set.
---@param subName string
function AssetManager.SetSub(subName) end

---Makes every live asset look its record up again.
function AssetManager.CheckAssetSub() end

---@param assetName string
---@return string
function AssetManager.InferInDir(assetName) end

---@param tag AssetMetaTag
---@return Array<AssetMeta>
function AssetManager.FindMetaByTag(tag) end

---@param tag AssetMetaTag
---@return Array<AssetMeta>
function AssetManager.FindMetaByAnyTag(tag) end

---@param mark number
---@return Array<AssetMeta>
function AssetManager.FindMetaByMark(mark) end

---The packaged template of a module, as a live copy: what the singleton modules are made from.
---@param name string
---@return SceneObject
function AssetManager.LoadModuleTemplate(name) end

---@param assetName string
---@return Asset
function AssetManager.GetAsset(assetName) end

---@param assetName string
---@return Asset
---@overload fun(assetName: string, loader: IAssetLoader): Asset
function AssetManager.LoadAsset(assetName) end

---@param assetName string
---@return Asset
---@overload fun(assetName: string, loader: IAssetLoader): Asset
---@overload fun(assetName: string, callback: fun(asset: Asset)): Asset
function AssetManager.LoadAssetAsync(assetName) end

---@param tag AssetMetaTag
---@param loader IAssetLoader
---@overload fun(tag: AssetMetaTag): Array<Asset>
function AssetManager.LoadAssetByTag(tag, loader) end

---@param tag AssetMetaTag
---@param loader IAssetLoader
---@overload fun(tag: AssetMetaTag): Array<Asset>
function AssetManager.LoadAssetByAnyTag(tag, loader) end

---@param tag AssetMetaTag
---@return Array<Asset>
function AssetManager.FindAssetByTag(tag) end

---@param resName string
---@param type Type
---@return EngineObject
---@overload fun(resName: string, typeName: string): EngineObject
function AssetManager.Load(resName, type) end

---@param resName string
---@return Texture
---@overload fun(resName: string, loadDefault: boolean): Texture
function AssetManager.LoadTexture(resName) end

---@param resName string
---@return Material
function AssetManager.LoadMaterial(resName) end

---@param resName string
---@return TextAsset
function AssetManager.LoadTextAsset(resName) end

---@param resName string
---@return ObjectTemplate
function AssetManager.LoadPrefab(resName) end

---@param resName string
---@return AudioClip
function AssetManager.LoadAudioClip(resName) end

---@param resName string
---@param unLoad boolean
---@return string
function AssetManager.LoadText(resName, unLoad) end

---@param resName string
---@param unLoad boolean
---@return string
function AssetManager.LoadBytes(resName, unLoad) end

---@param assetName string
---@overload fun(assetName: string, force: boolean)
function AssetManager.UnLoadAsset(assetName) end

---@param total number
---@return number
---@overload fun(assets: Asset[]|Array<Asset>): boolean, number
function AssetManager.GetLoadingProgress(total) end

---@param rootUrl string
---@param svr string
---@param dat string
---@param res string
function AssetManager.ApplyUrl(rootUrl, svr, dat, res) end

---@param assetName string
---@return string
---@overload fun(meta: AssetMeta): string
function AssetManager.GetInPath(assetName) end

---@param name string
---@return Bundle
function AssetManager.FindAssetBundle(name) end

---A data file by logical name: the downloaded copy (sub set first), else the packaged one.
---@param fileName string
---@param inEnc boolean
---@return string
function AssetManager.LoadData(fileName, inEnc) end

---The name without its extension, with "/" between folders: the key scripts and data files are stored under.
---@param fileName string
---@return string
function AssetManager.LogicalName(fileName) end

---A downloaded data file by its plain file name (a name from a script never leaves the data folder).
---@param fileName string
---@param isEnc boolean
---@return string
function AssetManager.LoadExtData(fileName, isEnc) end

---@param path string
---@param isEnc boolean
---@return string
function AssetManager.LoadInData(path, isEnc) end

---Whether the file at `path` may be stored as the data file `fileName` (its path under the data folder, as "_s/fr/dat_local.dat"): the version list names no checksum for it, or the file has that checksum.
---@param fileName string
---@param path string
---@return boolean
function AssetManager.CheckData(fileName, path) end

---@param assetPath string
---@return number
---@return number ver
function AssetManager.GetAssetCRCAndVer(assetPath) end

---@param assetPath string
---@return number
function AssetManager.GetAssetCRC(assetPath) end

---Deletes the downloaded bundle of a name and its resume record.
---@param assetName string
function AssetManager.DeleteLocalAsset(assetName) end

---An estimate of the memory an object takes, in bytes.
---@param res EngineObject
---@return number
function AssetManager.GetResSize(res) end

---Runs a release now, or makes it pending while an earlier release's unload still runs. 80 and above frees every asset nobody wants, 1 to 79 the least-used share, 0 and below none; in the background every release runs at 100.
---@param level number
function AssetManager.ReleaseAsset(level) end

---A texture without mip levels; its pixels are left as made and nothing is uploaded.
---@param width number
---@param height number
---@param format TextureFormat
---@return Texture2D
---@overload fun(width: number, height: number, color: Color, format: TextureFormat, apply: boolean): Texture2D
function AssetManager.CreatTexture(width, height, format) end

---Packs `texs` into one texture with the engine's packer and hands out a material showing it; one 0..1 rectangle per input, in order.
---@param texs Texture2D[]|Array<Texture2D>
---@param unloadTexs boolean
---@param padding number
---@param maxSize number
---@return Array<Rect>
---@return Material mat
function AssetManager.PackTextures(texs, unloadTexs, padding, maxSize) end

---@param texture Texture
---@overload fun(textures: Texture[]|Array<Texture>)
function AssetManager.UnLoadTexture(texture) end

---@param textures Texture[]|List<Texture>
function AssetManager.UnLoadTextures(textures) end

---@param material Material
---@overload fun(materials: Material[]|Array<Material>)
function AssetManager.UnLoadMaterial(material) end

---@param materials Material[]|List<Material>
function AssetManager.UnLoadMaterials(materials) end

---@param obj EngineObject
---@overload fun(objs: EngineObject[]|Array<EngineObject>)
function AssetManager.UnLoadObject(obj) end

---@param objs EngineObject[]|List<EngineObject>
function AssetManager.UnLoadObjects(objs) end

---@param json string
function AssetManager.SyncFromJson(json) end

---@param name string
---@param ver number
---@param crc string
---@param bsize number
---@param tag number
---@param sub string
---@param mark number
---@return AssetMeta
function AssetManager.SetAssetMeta(name, ver, crc, bsize, tag, sub, mark) end

function AssetManager.Init() end

---One catalogue record: where an asset's packaged copy lies and which bundle it must have.
---@class AssetMeta
---@field name string
---@field path number Index into the catalogue's folder table; outside it the folder is inferred from the name.
---@field size number
---@field ver number
---@field crc number The checksum the bundle's trailer carries; 0 means none.
---@field tag AssetMetaTag
---@field sub number
---@field bundleSize number
---@field mark number
AssetMeta = {}

---@return AssetMeta
function AssetMeta.New() end

---@param t AssetMetaTag
function AssetMeta:AddTag(t) end

---@param t AssetMetaTag
function AssetMeta:RemoveTag(t) end

---@param t AssetMetaTag
---@param flag boolean
function AssetMeta:SwitchTag(t, flag) end

---@param t AssetMetaTag
---@return boolean
function AssetMeta:HasTag(t) end

---@param t AssetMetaTag
---@return boolean
function AssetMeta:AnyTag(t) end

---@return string
function AssetMeta:ToString() end

---The flag set of a catalogue record.
---@enum AssetMetaTag
AssetMetaTag = {
    None = 0,
    PreLoad = 1,
    Async = 2,
    Fixed = 4,
    HasSub = 8,
    IsExt = 4096,
    CrcChecked = 8192,
}

---@param value number
---@return AssetMetaTag
function AssetMetaTag.IntToEnum(value) end

---Loads a list of named assets and reports their combined progress; slot i holds the asset of kept name i.
---@class MultiAssetLoader: AssetLoader
---@field async boolean
---@field process number (read-only)
---@field isDone boolean (read-only)
---@field isTimeOut boolean (read-only)
---@field processMsg string (read-only)
MultiAssetLoader = {}

---@param assetNames string[]|Array<string>
function MultiAssetLoader:Load(assetNames) end

---@param assetNames string[]|Array<string>
function MultiAssetLoader:LoadAsync(assetNames) end

---@param asset Asset
---@return boolean
function MultiAssetLoader:Contains(asset) end

function MultiAssetLoader:Dispose() end

---@param index number
---@param type Type
---@return EngineObject
---@overload fun(self: MultiAssetLoader, index: number, typeName: string): EngineObject
function MultiAssetLoader:GetAsset(index, type) end

---@return boolean
---@return number process
function MultiAssetLoader:doneAndProcess() end

---Loads one named asset, at start or when asked.
---@class SingleAssetLoader: AssetLoader
---@field async boolean
---@field process number (read-only)
---@field isDone boolean (read-only)
---@field isTimeOut boolean (read-only)
---@field processMsg string (read-only)
SingleAssetLoader = {}

---@param assetName string
function SingleAssetLoader:Load(assetName) end

---@param assetName string
function SingleAssetLoader:LoadAsync(assetName) end

---@param asset Asset
---@return boolean
function SingleAssetLoader:Contains(asset) end

function SingleAssetLoader:Dispose() end

---@param typeName string
---@return EngineObject
---@overload fun(self: SingleAssetLoader, type: Type): EngineObject
---@overload fun(self: SingleAssetLoader, resName: string, typeName: string): EngineObject
---@overload fun(self: SingleAssetLoader, resName: string, type: Type): EngineObject
function SingleAssetLoader:GetAsset(typeName) end

---One resumable download of one file to one local path, in ranged requests. It runs only while somebody reads `isDone`: each read advances it one step, so only one reader (the `WebDown` driver or one script poll) should read it per frame.
---@class WebDownTask
---@field processMsg string
---@field url string
---@field path string
---@field block number Bytes per range; a change applies from the next range.
---@field process number (read-only)
---@field size number (read-only)
---@field sizekb number (read-only) The announced length in whole KiB.
---@field error boolean (read-only)
---@field isTimeOut boolean (read-only) True once the task was given up because its server sent slower than the lowest rate (`DownloadPace`).
---@field isDone boolean (read-only) Advances the download one step; true once it has ended (complete, failed or stopped).
WebDownTask = {}

---@param url string
---@param path string
---@return WebDownTask
---@overload fun(url: string, path: string, block: number): WebDownTask
function WebDownTask.New(url, path) end

---Advances a running task one step; a task that has ended becomes idle and starts again from its file's length.
function WebDownTask:Reset() end

-- Asset Rest ----------------------------------------------------------------

---A plain list of object references that code and scripts look up by name and type.
---@class AssetStock: Behaviour
---@field refs Array<EngineObject>
AssetStock = {}

---@param assetName string
---@return EngineObject
---@overload fun(self: AssetStock, assetName: string, type: Type): EngineObject
function AssetStock:GetAsset(assetName) end

---The runtime texture atlas: draws the small textures of many widgets into a few square render textures (the packs), one entry per source texture shared by every widget that shows it. When there is no room, a setting changes or memory was released, the whole atlas is rebuilt at the end of the frame, largest textures first.
---@class PackTexture
---@field MATRIX_ZERO Matrix2D (read-only)
---@field PackTextureSize number
---@field TextureMaxSize number
---@field Padding number Pixels added to each placed texture's width and height; placements made later use it.
---@field AllowRotation boolean Quarter turns in placements; stays off when the rotation shader is missing.
---@field MaxPackQty number
PackTexture = {}

---Registers the holder and packs its texture; true when it was told an atlas place now.
---@param holder IPackable
---@return boolean
function PackTexture.Add(holder) end

---Unregisters the holder; a registered one is told it is no longer packed. Its pixels stay until a trim or rebuild.
---@param holder IPackable
function PackTexture.Remove(holder) end

---Schedules a rebuild at the end of the frame (once; not again until a texture was placed after the last one).
function PackTexture.ReBuild() end

---Redraws packs whose texture content was lost (a lost graphics context).
function PackTexture.CheckTexture() end

---@return Array<RenderTexture>
function PackTexture.GetAllTexture() end

---Pixel formats a 2D texture can declare. Headless textures keep 8-bit RGBA pixels whatever the declared format; the block-compressed ones exist so that memory estimates and bundle records can name them, and creating a texture in one of them is allowed (its pixels start cleared).
---@enum TextureFormat
TextureFormat = {
    Alpha8 = 0,
    R8 = 1,
    ARGB4444 = 2,
    RGBA4444 = 3,
    RGB565 = 4,
    RGB24 = 5,
    RGBA32 = 6,
    ARGB32 = 7,
    BGRA32 = 8,
    RHalf = 9,
    RGHalf = 10,
    RGBAHalf = 11,
    RFloat = 12,
    RGFloat = 13,
    RGBAFloat = 14,
    DXT1 = 15,
    DXT5 = 16,
    PVRTC_RGB2 = 17,
    PVRTC_RGBA2 = 18,
    PVRTC_RGB4 = 19,
    PVRTC_RGBA4 = 20,
    ETC_RGB4 = 21,
    ETC2_RGB = 22,
    ETC2_RGBA1 = 23,
    ETC2_RGBA8 = 24,
    ASTC_RGB_4x4 = 25,
    ASTC_RGB_5x5 = 26,
    ASTC_RGB_6x6 = 27,
    ASTC_RGB_8x8 = 28,
    ASTC_RGB_10x10 = 29,
    ASTC_RGB_12x12 = 30,
    ASTC_RGBA_4x4 = 31,
    ASTC_RGBA_5x5 = 32,
    ASTC_RGBA_6x6 = 33,
    ASTC_RGBA_8x8 = 34,
    ASTC_RGBA_10x10 = 35,
    ASTC_RGBA_12x12 = 36,
}

---@param value number
---@return TextureFormat
function TextureFormat.IntToEnum(value) end

-- Audio ----------------------------------------------------------------

---Plays the game's music one piece at a time with fades, chosen from albums by a play mode, and sound effects as one-shots on one shared source; keeps the mute flags and volumes as preferences.
---@class AudioManager: Behaviour
---@field bgmMute boolean
---@field bgmVolume number
---@field soeMute boolean
---@field soeVolume number
---@field onBgmVolumeChange LuaEvent handler fun()
---@field onSoeVolumeChange LuaEvent handler fun()
AudioManager = {}

---Silences all audio output for `time` seconds; 0 or less ends a pause at once.
---@param time number
function AudioManager.Quite(time) end

---@param clipName string
---@overload fun(clipName: string, volume: number)
---@overload fun(clipName: string, volume: number, pitch: number)
---@overload fun(clip: AudioClip)
---@overload fun(clip: AudioClip, volume: number)
---@overload fun(clip: AudioClip, volume: number, pitch: number)
function AudioManager.PlaySoe(clipName) end

---@param name string
---@param bgms string[]|Array<string>
function AudioManager.AddAlbum(name, bgms) end

---@param bgmName string
---@param mode AudioManager.BgmMode
---@overload fun(bgmName: string, albumName: string, mode: AudioManager.BgmMode)
function AudioManager.PlayBgm(bgmName, mode) end

---@param albumName string
---@param mode AudioManager.BgmMode
function AudioManager.PlayAlbum(albumName, mode) end

---@enum AudioManager.BgmMode
AudioManager.BgmMode = {
    SingleOnce = 0,
    SingleLoop = 1,
    AlbumOnce = 2,
    AlbumLoop = 3,
    AlbumRandom = 4,
}

---@param value number
---@return AudioManager.BgmMode
function AudioManager.BgmMode.IntToEnum(value) end

---Lines of text drawn straight over the frame after the camera of its object has rendered: the frame rate, a clock, the version or fixed text. Each element is laid out once into cached quads of a reference screen fitted into the device screen, then replayed each frame in one batch.
---@class HUD: Behaviour
---@field fpsUpdateInterval number
---@field screen Vector2 (read-only)
---@field elementCount number (read-only)
---@field font Font
HUD = {}

---@param x number
---@param y number
function HUD:SetScreen(x, y) end

---@param style HUD.Style
---@return HUD.Element
---@overload fun(self: HUD, style: HUD.Style, content: string): HUD.Element
---@overload fun(self: HUD, style: HUD.Style, content: string, pivot: Vector2): HUD.Element
---@overload fun(self: HUD, style: HUD.Style, content: string, pivot: Vector2, offset: Vector2): HUD.Element
function HUD:AddElement(style) end

---@param idx number
---@return HUD.Element
function HUD:GetElement(idx) end

---@param element HUD.Element
---@return boolean
---@overload fun(self: HUD, idx: number)
function HUD:RemoveElement(element) end

---@enum HUD.Effect
HUD.Effect = {
    None = 0,
    Shadow = 1,
    Outline = 2,
}

---@param value number
---@return HUD.Effect
function HUD.Effect.IntToEnum(value) end

---One line (or block) of the overlay; changing a layout property lays it out again at the next pass.
---@class HUD.Element
---@field hide boolean
---@field color Color
---@field effectColor Color
---@field content string
---@field style HUD.Style
---@field pivot Vector2
---@field offset Vector2
---@field scale Vector2
---@field effect HUD.Effect
---@field effectOffset Vector2
HUD.Element = {}

---@return HUD.Element
function HUD.Element.New() end

---@enum HUD.Style
HUD.Style = {
    None = 0,
    Time = 1,
    Version = 2,
    FPS = 3,
}

---@param value number
---@return HUD.Style
function HUD.Style.IntToEnum(value) end

---A list of sound clips found by position or by a key cut out of each clip's name.
---@class SoeSet: EngineObject
---@field [number] AudioClip
---@field Count number (read-only) Entries in the list, missing ones included.
SoeSet = {}

---@return SoeSet
function SoeSet.New() end

---@param index number
---@return AudioClip
---@overload fun(self: SoeSet, key: string): AudioClip
function SoeSet:Get(index) end

---Loads a sound set by name and plays its clips on the audio source of its own object, following the audio manager's sound-effect mute flag and volume.
---@class SoeSetPlayer: AssetLoader
---@field soeSetName string (read-only)
---@field asset Asset (read-only)
---@field audio AudioSource (read-only)
---@field soeSet SoeSet (read-only)
SoeSetPlayer = {}

---@param assetName string
function SoeSetPlayer:Load(assetName) end

---@param soeSetName string
function SoeSetPlayer:LoadImmediate(soeSetName) end

---@param soeName string
---@overload fun(self: SoeSetPlayer, index: number)
function SoeSetPlayer:Play(soeName) end

---@param soeName string
---@overload fun(self: SoeSetPlayer, index: number)
function SoeSetPlayer:PlayOnce(soeName) end

---@param asset Asset
---@return boolean
function SoeSetPlayer:Contains(asset) end

function SoeSetPlayer:Dispose() end

-- Canvas ----------------------------------------------------------------

---A selectable that raises `onClick` when clicked with the primary button while interactable.
---@class Button: Selectable
---@field onClick UIEvent (read-only)
Button = {}

---@param eventData PointerEventData
function Button:OnPointerClick(eventData) end

---The root of a tree of canvas graphics. Root canvases in screen space fill the screen, scaled by `scaleFactor`; a nested canvas draws with its root's order unless it overrides sorting.
---@class Canvas: Behaviour
---@field RenderStepOrder number (read-only) Where the canvas render step sits among the engine's render steps (before the frame's draw step).
---@field renderMode RenderMode
---@field worldCamera Camera
---@field planeDistance number Distance of a camera-space canvas in front of its camera.
---@field scaleFactor number Design pixels to screen pixels; only root screen-space canvases use their own.
---@field referencePixelsPerUnit number Sprite pixels per canvas unit at scale 1.
---@field pixelPerfect boolean
---@field sortingOrder number
---@field sortingLayerID number Drawn before higher layers whatever the order within the layer.
---@field overrideSorting boolean A nested canvas with this set draws with its own sorting layer and order.
---@field isRootCanvas boolean (read-only)
---@field rootCanvas Canvas (read-only)
---@field sortingCanvas Canvas (read-only) The canvas whose order this one draws with: itself when root or overriding, else its parent's.
---@field renderOrder number (read-only) The sorting layer and order the canvas draws with.
---@field renderLayer number (read-only)
---@field eventCamera Camera (read-only) The camera that sees this canvas; none for overlay canvases.
---@field rectTransform RectTransform (read-only)
Canvas = {}

---Fades, disables and hides from the pointer a whole subtree of canvas elements at once.
---@class CanvasGroup: Behaviour
---@field alpha number
---@field interactable boolean
---@field blocksRaycasts boolean
---@field ignoreParentGroups boolean Stops the alpha, interactable and raycast products at this group.
CanvasGroup = {}

---The product of the enabled groups' alphas from `t` up to the first ignoring group.
---@param t Transform
---@return number
function CanvasGroup.AlphaOf(t) end

---@param t Transform
---@return boolean
function CanvasGroup.AllowsRaycasts(t) end

---@param t Transform
---@return boolean
function CanvasGroup.AllowsInteraction(t) end

---Sets the scale of the root screen-space canvas on its object from the screen: a fixed scale (constant pixel size), the screen against a reference resolution (scale with screen size), or the screen's dots per inch against a physical unit (constant physical size). The canvas then measures the screen in its own units: 1280x720 on a 960x540 screen scaled by 0.75. Without a reference of its own, the reference is the run's design size (`defaultReferenceResolution`).
---@class CanvasScaler: Behaviour
---@field defaultReferenceResolution Vector2 The reference resolution a new scaler starts with: the game's design size once the run has read it.
---@field uiScaleMode CanvasScaler.ScaleMode
---@field scaleFactor number The scale of constant pixel size (above 0).
---@field referencePixelsPerUnit number Sprite pixels per canvas unit, handed to the canvas (scaled by the sprite DPI in physical mode).
---@field referenceResolution Vector2 The screen size the layout was made for (both sides above 0).
---@field screenMatchMode CanvasScaler.ScreenMatchMode
---@field matchWidthOrHeight number 0 follows the width, 1 the height, between them a blend (clamped to 0..1).
---@field physicalUnit CanvasScaler.Unit
---@field fallbackScreenDPI number Dots per inch assumed when the screen reports none.
---@field defaultSpriteDPI number Dots per inch of the sprites at a pixels-per-unit of `referencePixelsPerUnit`.
CanvasScaler = {}

---Puts the scale for the screen as it is now on the canvas; the canvas calls it each time it fits the screen.
function CanvasScaler:Handle() end

---@enum CanvasScaler.ScaleMode
CanvasScaler.ScaleMode = {
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
    ConstantPhysicalSize = 2,
}

---@param value number
---@return CanvasScaler.ScaleMode
function CanvasScaler.ScaleMode.IntToEnum(value) end

---How the width and height ratios make one scale: a log-space blend by `matchWidthOrHeight` (0 the width, 1 the height), the smaller ratio (the whole reference stays on screen), or the larger (the reference covers the screen).
---@enum CanvasScaler.ScreenMatchMode
CanvasScaler.ScreenMatchMode = {
    MatchWidthOrHeight = 0,
    Expand = 1,
    Shrink = 2,
}

---@param value number
---@return CanvasScaler.ScreenMatchMode
function CanvasScaler.ScreenMatchMode.IntToEnum(value) end

---@enum CanvasScaler.Unit
CanvasScaler.Unit = {
    Centimeters = 0,
    Millimeters = 1,
    Inches = 2,
    Points = 3,
    Picas = 4,
}

---@param value number
---@return CanvasScaler.Unit
function CanvasScaler.Unit.IntToEnum(value) end

---Base of everything a canvas draws. A graphic builds its geometry into a vertex builder when it is marked changed; the canvas render step rebuilds marked graphics and draws them in order.
---@class Graphic: Behaviour
---@field defaultTexture Texture2D What graphics without a texture of their own draw with: white unless replaced; setting none restores the white one.
---@field whiteTexture Texture2D (read-only) The plain white texture, whatever the shared default is now.
---@field defaultGraphicMaterial Material (read-only) The material graphics use when none is set.
---@field color Color
---@field raycastTarget boolean Whether the pointer can hit this graphic.
---@field depth number (read-only) Order within its canvas as last drawn (hierarchy order); -1 when not drawn.
---@field defaultMaterial Material (read-only)
---@field material Material
---@field materialForRendering Material (read-only) The material actually drawn with.
---@field mainTexture Texture (read-only) The texture drawn; the material's main texture, else the shared default.
---@field rectTransform RectTransform (read-only)
---@field canvas Canvas (read-only) The nearest enabled canvas above (or on) this graphic's object.
---@field canvasRenderer CanvasRenderer (read-only)
---@field referencePixelsPerUnit number (read-only) Sprite pixels per canvas unit: the canvas's reference, 100 without a canvas.
Graphic = {}

function Graphic:SetAllDirty() end

function Graphic:SetLayoutDirty() end

function Graphic:SetVerticesDirty() end

function Graphic:SetMaterialDirty() end

---Brings geometry and material up to date where marked changed.
function Graphic:Rebuild() end

---The rectangle to draw in, snapped to whole screen pixels on pixel-perfect overlay canvases.
---@return Rect
function Graphic:GetPixelAdjustedRect() end

---A local point moved to the nearest whole screen pixel.
---@param point Vector2
---@return Vector2
function Graphic:PixelAdjustPoint(point) end

function Graphic:SetNativeSize() end

---Whether a screen point that lies in this graphic's rectangle hits it (masks and filters on its ancestors agree).
---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function Graphic:Raycast(screenPoint, eventCamera) end

---Fades the renderer's tint towards `target` (the graphic's own colour is untouched).
---@param target Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function Graphic:CrossFadeColor(target, duration, ignoreTimeScale, useAlpha) end

---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function Graphic:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---Whether lines wider than the rectangle break at words or run past its edge.
---@enum HorizontalWrapMode
HorizontalWrapMode = {
    Wrap = 0,
    Overflow = 1,
}

---@param value number
---@return HorizontalWrapMode
function HorizontalWrapMode.IntToEnum(value) end

---Draws a sprite: stretched, nine-sliced by its border, tiled, or filled part-way (straight or radial). Without a sprite it draws its rectangle in its colour with the shared default texture.
---@class Image: MaskableGraphic
---@field MaxVertices number (read-only) Most vertices one image may build (tiling a huge rectangle with a tiny sprite stops there).
---@field sprite Sprite
---@field overrideSprite Sprite Drawn instead of `sprite` while set (a button's swapped state).
---@field type Image.Type
---@field preserveAspect boolean
---@field fillCenter boolean
---@field fillMethod Image.FillMethod
---@field fillAmount number
---@field fillClockwise boolean
---@field fillOrigin number Where the fill starts: one of the origin enums of `fillMethod`, as an int.
---@field hasBorder boolean (read-only)
---@field pixelsPerUnit number (read-only) Sprite pixels per canvas unit: the sprite's own over the canvas reference.
---@field mainTexture Texture (read-only)
---@field minWidth number (read-only)
---@field preferredWidth number (read-only)
---@field flexibleWidth number (read-only)
---@field minHeight number (read-only)
---@field preferredHeight number (read-only)
---@field flexibleHeight number (read-only)
---@field layoutPriority number (read-only)
Image = {}

function Image:SetNativeSize() end

function Image:CalculateLayoutInputHorizontal() end

function Image:CalculateLayoutInputVertical() end

---A one-line (or multi-line) text entry: while selected it takes typed characters at the caret, each passed through the per-character validation callback when one is set, else through the field's own validation for its content type. Backspace and Delete remove, the arrows, Home and End move the caret, Return ends the edit (single line) and Escape ends it too.
---@class InputField: Selectable
---@field onValidateInput fun(text: string, charIndex: number, addedChar: number): number
---@field onValueChanged UIEvent_String (read-only)
---@field onEndEdit UIEvent_String (read-only)
---@field textComponent Text
---@field placeholder Graphic Shown while the text is empty.
---@field lineType InputField.LineType
---@field multiLine boolean (read-only)
---@field readOnly boolean
---@field characterLimit number Most characters the text may hold; 0 for no limit.
---@field contentType InputField.ContentType
---@field asteriskChar number
---@field isFocused boolean (read-only)
---@field caretPosition number
---@field text string The text. Setting it keeps the character limit and the content type's rule (assigned text does not pass through `onValidateInput`, which judges typing).
InputField = {}

---@param value string
function InputField:SetTextWithoutNotify(value) end

---The field's own rule for one character at `pos` of `text`, by content type: the character to insert, or '\0' to refuse it.
---@param text string
---@param pos number
---@param ch number
---@return number
function InputField:Validate(text, pos, ch) end

function InputField:ActivateInputField() end

function InputField:DeactivateInputField() end

---@param eventData BaseEventData
function InputField:OnSelect(eventData) end

---@param eventData BaseEventData
function InputField:OnDeselect(eventData) end

---@param eventData PointerEventData
function InputField:OnPointerClick(eventData) end

---@param eventData BaseEventData
function InputField:OnUpdateSelected(eventData) end

---Types one character at the caret, as the keyboard would.
---@param input number
function InputField:Append(input) end

---Sizes set by hand that take precedence over those of the object's graphics (priority 1). A negative value means "not set": the next element's value is used.
---@class LayoutElement: Behaviour
---@field ignoreLayout boolean
---@field minWidth number
---@field minHeight number
---@field preferredWidth number
---@field preferredHeight number
---@field flexibleWidth number
---@field flexibleHeight number
---@field layoutPriority number
LayoutElement = {}

function LayoutElement:CalculateLayoutInputHorizontal() end

function LayoutElement:CalculateLayoutInputVertical() end

---Hides whatever below it lies outside its rectangle, as a clip rectangle (no stencil). Its own graphic shows unless `showMaskGraphic` is off.
---@class Mask: Behaviour
---@field showMaskGraphic boolean
---@field graphic Graphic (read-only)
---@field rectTransform RectTransform (read-only)
Mask = {}

---Whether it clips now: enabled with a graphic on its object.
---@return boolean
function Mask:MaskEnabled() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function Mask:IsRaycastLocationValid(screenPoint, eventCamera) end

---A graphic that rect masks and masks above it clip.
---@class MaskableGraphic: Graphic
---@field maskable boolean
---@field clipRect Rect? (read-only) The screen rectangle the graphic was last clipped to; none when unclipped.
MaskableGraphic = {}

---The state of one pointer button through a press: where, what it hit, what it pressed or drags.
---@class PointerEventData
---@field pointerId number -1 left, -2 right, -3 middle mouse button.
---@field button PointerEventData.InputButton
---@field position Vector2 Screen pixels, y-up from the bottom left.
---@field delta Vector2 Movement since the last frame, in screen pixels.
---@field pressPosition Vector2
---@field scrollDelta Vector2
---@field clickCount number Presses in quick succession on the same object, counted from 1.
---@field clickTime number Real time of the last press, for counting clicks.
---@field eligibleForClick boolean
---@field dragging boolean
---@field useDragThreshold boolean
---@field pointerEnter SceneObject
---@field pointerPress SceneObject The object that took the press (a press or click handler).
---@field rawPointerPress SceneObject The object hit by the press, handler or not.
---@field lastPress SceneObject
---@field pointerDrag SceneObject
---@field pointerCurrentRaycast RaycastResult
---@field pointerPressRaycast RaycastResult
---@field hovered List<SceneObject> (read-only)
---@field pressEventCamera Camera (read-only) The camera that saw the press (none for overlay canvases).
---@field enterEventCamera Camera (read-only)
---@field currentEventSystem EventSystem (read-only)
---@field used boolean (read-only)
---@field selectedObject SceneObject (read-only)
PointerEventData = {}

---@param eventSystem EventSystem
---@return PointerEventData
function PointerEventData.New(eventSystem) end

---@return boolean
function PointerEventData:IsPointerMoving() end

---@return boolean
function PointerEventData:IsScrolling() end

---@return string
function PointerEventData:ToString() end

function PointerEventData:Use() end

function PointerEventData:Reset() end

---Draws a whole texture (or the part `uvRect` names) over its rectangle.
---@class RawImage: MaskableGraphic
---@field texture Texture
---@field uvRect Rect
---@field mainTexture Texture (read-only) The texture, else the material's, else the shared default.
RawImage = {}

function RawImage:SetNativeSize() end

---Clips the maskable graphics below it to its rectangle, and the pointer too.
---@class RectMask2D: Behaviour
---@field softness Vector2 Fade width in pixels inside the edges; zero clips hard.
---@field rectTransform RectTransform (read-only)
RectMask2D = {}

---The mask's rectangle in screen pixels, as seen through `camera`.
---@param camera Camera
---@return Rect
function RectMask2D:GetScreenRect(camera) end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function RectMask2D:IsRaycastLocationValid(screenPoint, eventCamera) end

---How a canvas maps to the screen.
---@enum RenderMode
RenderMode = {
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

---@param value number
---@return RenderMode
function RenderMode.IntToEnum(value) end

---Moves its content inside its viewport by dragging and the wheel, with inertia after a drag and, at the edges, no limit, an elastic pull back, or a hard clamp.
---@class ScrollRect: Behaviour
---@field content RectTransform
---@field viewport RectTransform The visible area; the scroll rect's own rectangle when none is set.
---@field horizontal boolean
---@field vertical boolean
---@field movementType ScrollRect.MovementType
---@field elasticity number Seconds the elastic pull back takes (about).
---@field inertia boolean
---@field decelerationRate number Share of the velocity kept after one second of coasting.
---@field scrollSensitivity number
---@field onValueChanged UIEvent_Vector2 (read-only) Raised with the normalised position whenever the content moved.
---@field velocity Vector2 Content movement in units per second.
---@field isDragging boolean (read-only)
---@field normalizedPosition Vector2 0 at the left/bottom end of the travel, 1 at the right/top end; 0 when the content does not exceed the view.
---@field horizontalNormalizedPosition number
---@field verticalNormalizedPosition number
ScrollRect = {}

function ScrollRect:StopMovement() end

---@param eventData PointerEventData
function ScrollRect:OnInitializePotentialDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnBeginDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnEndDrag(eventData) end

---@param data PointerEventData
function ScrollRect:OnScroll(data) end

---Base of the canvas controls: interactable or not (also through canvas groups), and a colour tint of its target graphic for the normal, highlighted, pressed, selected and disabled states.
---@class Selectable: Behaviour
---@field interactable boolean
---@field targetGraphic Graphic
---@field colors ColorBlock
---@field image Image
---@field currentSelectionState Selectable.SelectionState (read-only)
---@field isPointerInside boolean (read-only)
---@field isPointerDown boolean (read-only)
Selectable = {}

---Interactable itself and not inside a group that forbids interaction.
---@return boolean
function Selectable:IsInteractable() end

function Selectable:Select() end

---@param eventData PointerEventData
function Selectable:OnPointerDown(eventData) end

---@param eventData PointerEventData
function Selectable:OnPointerUp(eventData) end

---@param eventData PointerEventData
function Selectable:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function Selectable:OnPointerExit(eventData) end

---@param eventData BaseEventData
function Selectable:OnSelect(eventData) end

---@param eventData BaseEventData
function Selectable:OnDeselect(eventData) end

---Draws a string with a font: aligned in its rectangle, wrapped at words, cut below the bottom, with colour and style markup.
---@class Text: MaskableGraphic
---@field text string
---@field font Font
---@field fontSize number
---@field fontStyle FontStyle
---@field alignment TextAnchor
---@field horizontalOverflow HorizontalWrapMode
---@field verticalOverflow VerticalWrapMode
---@field lineSpacing number
---@field supportRichText boolean
---@field mainTexture Texture (read-only)
---@field lineCount number (read-only) How many lines the text took when last built.
---@field minWidth number (read-only)
---@field preferredWidth number (read-only) The widest line without wrapping.
---@field flexibleWidth number (read-only)
---@field minHeight number (read-only)
---@field preferredHeight number (read-only) The height of all lines wrapped at the current width.
---@field flexibleHeight number (read-only)
---@field layoutPriority number (read-only)
Text = {}

function Text:CalculateLayoutInputHorizontal() end

function Text:CalculateLayoutInputVertical() end

---Where text sits in its rectangle: row (upper, middle, lower) then column (left, center, right).
---@enum TextAnchor
TextAnchor = {
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

---@param value number
---@return TextAnchor
function TextAnchor.IntToEnum(value) end

---A list of listeners called in the order added. Listeners added or removed while it runs take effect next time; a failing listener is logged and the rest still run.
---@class UIEvent
---@field listenerCount number (read-only)
UIEvent = {}

---@return UIEvent
function UIEvent.New() end

---@param call fun()
function UIEvent:AddListener(call) end

---@param call fun()
function UIEvent:RemoveListener(call) end

function UIEvent:RemoveAllListeners() end

function UIEvent:Invoke() end

---A list of listeners taking one argument; the same rules as `UIEvent`.
---@class UIEvent_String
---@field listenerCount number (read-only)
UIEvent_String = {}

---@return UIEvent_String
function UIEvent_String.New() end

---@param call fun(obj: string)
function UIEvent_String:AddListener(call) end

---@param call fun(obj: string)
function UIEvent_String:RemoveListener(call) end

function UIEvent_String:RemoveAllListeners() end

---@param value string
function UIEvent_String:Invoke(value) end

---A list of listeners taking one argument; the same rules as `UIEvent`.
---@class UIEvent_Vector2
---@field listenerCount number (read-only)
UIEvent_Vector2 = {}

---@return UIEvent_Vector2
function UIEvent_Vector2.New() end

---@param call fun(obj: Vector2)
function UIEvent_Vector2:AddListener(call) end

---@param call fun(obj: Vector2)
function UIEvent_Vector2:RemoveListener(call) end

function UIEvent_Vector2:RemoveAllListeners() end

---@param value Vector2
function UIEvent_Vector2:Invoke(value) end

---Whether lines below the rectangle's bottom are dropped or drawn.
---@enum VerticalWrapMode
VerticalWrapMode = {
    Truncate = 0,
    Overflow = 1,
}

---@param value number
---@return VerticalWrapMode
function VerticalWrapMode.IntToEnum(value) end

-- Canvas Widgets ----------------------------------------------------------------

---Geometry helpers shared by the widgets: the frame-rate independent spring and the bounds of visible graphics.
---@class UIMath
UIMath = {}

---The share of the way a spring of `strength` covers in `deltaTime`, stepped per millisecond.
---@param strength number
---@param deltaTime number
---@return number
---@overload fun(from: number, to: number, strength: number, deltaTime: number): number
---@overload fun(from: Vector2, to: Vector2, strength: number, deltaTime: number): Vector2
---@overload fun(from: Vector3, to: Vector3, strength: number, deltaTime: number): Vector3
---@overload fun(from: Quaternion, to: Quaternion, strength: number, deltaTime: number): Quaternion
function UIMath.SpringLerp(strength, deltaTime) end

---Bounds of the graphics under `content`; a hidden content (its own object inactive) is still measured.
---@param content Transform
---@return Rect
---@overload fun(content: Transform, considerInactive: boolean, considerChildren: boolean): Rect
---@overload fun(relativeTo: Transform, content: Transform): Rect
---@overload fun(relativeTo: Transform, content: Transform, considerInactive: boolean, considerChildren: boolean): Rect
function UIMath.CalculateUIRect(content) end

-- Engine ----------------------------------------------------------------

---The running game: focus, pause and quit, and its folders. `Configure` names the game and places its per-user folders; tests pass a temporary root.
---@class Application
---@field version string (read-only)
---@field dataPath string (read-only) Read-only game content (the game folder).
---@field persistentDataPath string (read-only) Per-user data that must survive (saves, preferences, downloads).
---@field platform string (read-only)
---@field targetFrameRate number Frames per second the host loop aims at; 0 or less: as fast as the platform presents.
---@field isFocused boolean (read-only)
Application = {}

---Ends the game after the current frame (quit calls come first).
function Application.Quit() end

---Opens a web address in the desktop's browser; anything but http and https is refused.
---@param url string
---@return boolean
function Application.OpenURL(url) end

---Sound data: interleaved float samples at `frequency`. Clips made from encoded bytes keep them, so the samples can be dropped and decoded again.
---@class AudioClip: EngineObject
---@field samples number (read-only) Sample frames per channel.
---@field channels number (read-only)
---@field frequency number (read-only)
---@field stream boolean (read-only)
---@field length number (read-only) Length in seconds.
---@field loadState AudioDataLoadState (read-only)
---@field nativeHandle any The audio backend's record of this clip; none until it is first played.
AudioClip = {}

---A silent clip of `lengthSamples` frames, filled with `SetData`.
---@param name string
---@param lengthSamples number
---@param channels number
---@param frequency number
---@param stream boolean
---@return AudioClip
function AudioClip.Create(name, lengthSamples, channels, frequency, stream) end

---A clip from a 16-bit PCM WAV file. Damaged files throw `InvalidDataException` naming the clip.
---@param name string
---@param data string
---@return AudioClip
function AudioClip.FromWav(name, data) end

---A clip from Ogg Vorbis bytes. The header is read now; samples are decoded by `LoadAudioData` (or the first play).
---@param name string
---@param data string
---@return AudioClip
function AudioClip.FromOgg(name, data) end

---Makes the samples available. False when the encoded data turned out to be damaged.
---@return boolean
function AudioClip:LoadAudioData() end

---Drops decoded samples of an encoded clip; clips made in memory keep theirs.
---@return boolean
function AudioClip:UnloadAudioData() end

---Copies interleaved samples starting at frame `offsetSamples`; false when not loaded.
---@param data number[]|Array<number>
---@param offsetSamples number
---@return boolean
function AudioClip:GetData(data, offsetSamples) end

---@param data number[]|Array<number>
---@param offsetSamples number
---@return boolean
function AudioClip:SetData(data, offsetSamples) end

---Plays a clip, plus any number of one-shots mixed on top. Its position advances with unscaled frame time times the pitch, stops while `pause` is set, and a disabled source pauses and resumes where it was when enabled again.
---@class AudioSource: Behaviour
---@field clip AudioClip
---@field volume number
---@field pitch number Playback speed; negative values play at the same speed (no reverse playback here).
---@field loop boolean
---@field mute boolean
---@field priority number 0 (most important) .. 256.
---@field playOnAwake boolean
---@field time number Play position in seconds within the clip.
---@field timeSamples number
---@field isPlaying boolean (read-only) True while the clip plays (not paused) or a one-shot is still sounding.
---@field effectiveVolume number (read-only) Volume heard: own volume, mute and the listener's master volume.
AudioSource = {}

---Starts the clip from the beginning (restarting it when already playing).
function AudioSource:Play() end

function AudioSource:Pause() end

function AudioSource:UnPause() end

function AudioSource:Stop() end

---Plays a clip once over whatever the source plays, scaled by `volumeScale`.
---@param clip AudioClip
---@param volumeScale? number
function AudioSource:PlayOneShot(clip, volumeScale) end

---A component with an enabled flag and life-cycle calls. The engine calls only the methods a class overrides, so a behaviour without a frame step costs nothing per frame. Order: OnAwake (when first active) → OnEnable → OnStart (before its first frame) → steps → OnDisable (when disabled or deactivated) → OnDestroyed (only if it was awoken).
---@class Behaviour: Component
---@field enabled boolean
---@field isActiveAndEnabled boolean (read-only) Enabled and on an object that is active in the hierarchy.
Behaviour = {}

---A view of the scene. The camera looks along its transform's forward axis (+z). Screen points are pixels from the bottom left of the screen (y up); viewport points are 0..1 over the camera's `rect`; the z of a screen or viewport point is the distance in front of the camera along its forward axis.
---@class Camera: Behaviour
---@field MainCameraTag string (read-only)
---@field orthographic boolean
---@field orthographicSize number Half the view's height in world units, for orthographic cameras.
---@field fieldOfView number Vertical field of view in degrees, for perspective cameras.
---@field nearClipPlane number
---@field farClipPlane number
---@field depth number
---@field cullingMask number
---@field clearFlags CameraClearFlags
---@field backgroundColor Color
---@field rect Rect Where the camera draws, as fractions of the screen (origin bottom left).
---@field pixelRect Rect
---@field pixelWidth number (read-only)
---@field pixelHeight number (read-only)
---@field aspect number Width over height; follows the pixel rectangle unless set.
---@field main Camera (read-only) The first enabled camera tagged "MainCamera", else the first enabled camera.
---@field allCameras Array<Camera> (read-only) Enabled cameras in drawing order (depth, then the order they were enabled).
---@field allCamerasCount number (read-only)
---@field worldToCameraMatrix Matrix4x4 (read-only) World to camera space; camera space looks down −z, as the projection expects.
---@field cameraToWorldMatrix Matrix4x4 (read-only)
---@field projectionMatrix Matrix4x4 (read-only)
Camera = {}

function Camera:ResetAspect() end

---@param position Vector3
---@return Vector3
function Camera:WorldToViewportPoint(position) end

---@param position Vector3
---@return Vector3
function Camera:ViewportToWorldPoint(position) end

---@param position Vector3
---@return Vector3
function Camera:ViewportToScreenPoint(position) end

---@param position Vector3
---@return Vector3
function Camera:ScreenToViewportPoint(position) end

---@param position Vector3
---@return Vector3
function Camera:WorldToScreenPoint(position) end

---@param position Vector3
---@return Vector3
function Camera:ScreenToWorldPoint(position) end

---A ray from the near plane through a viewport point, into the scene.
---@param position Vector3
---@return Ray
function Camera:ViewportPointToRay(position) end

---@param position Vector3
---@return Ray
function Camera:ScreenPointToRay(position) end

---Something attached to one scene object. Lookups, name, tag and layer go through that object. Handlers for messages by name are declared with `OnMessage`; nothing is ever found by reflection on a message name.
---@class Component: EngineObject
---@field sceneObject SceneObject (read-only)
---@field transform Transform (read-only)
---@field ActAllChild function (registered by hand)
---@field ActChild function (registered by hand)
---@field AddChild function (registered by hand)
---@field AddCmp function (registered by hand)
---@field AddWidget function (registered by hand)
---@field Child function (registered by hand)
---@field ChildBtn function (registered by hand)
---@field ChildIsActSelf function (registered by hand)
---@field ChildWidget function (registered by hand)
---@field DesAllChild function (registered by hand)
---@field DesChild function (registered by hand)
---@field DesCmp function (registered by hand)
---@field DesCmps function (registered by hand)
---@field DestroyOther function (registered by hand)
---@field Destruct function (registered by hand)
---@field DestructIfOnly function (registered by hand)
---@field GetAllChild function (registered by hand)
---@field GetCmp function (registered by hand)
---@field GetCmpInChilds function (registered by hand)
---@field GetCmpInParent function (registered by hand)
---@field GetCmpLua function (registered by hand)
---@field GetCmpLuas function (registered by hand)
---@field GetCmps function (registered by hand)
---@field GetCmpsInChilds function (registered by hand)
---@field GetCmpsInParent function (registered by hand)
---@field GetIdleLuaCmp function (registered by hand)
---@field GetLuaSrf function (registered by hand)
---@field GetParentCmp function (registered by hand)
---@field GetParentCmps function (registered by hand)
---@field GetScreen function (registered by hand)
---@field SetActive function (registered by hand)
---@field SetParent function (registered by hand)
---@field activeInHierarchy any (registered by hand)
---@field activeSelf any (registered by hand)
---@field anima any (registered by hand)
---@field cmpLua any (registered by hand)
---@field localEuler any (registered by hand)
---@field localPosition any (registered by hand)
---@field localScale any (registered by hand)
---@field localX any (registered by hand)
---@field localY any (registered by hand)
---@field localZ any (registered by hand)
---@field luaBtn any (registered by hand)
---@field luaC any (registered by hand)
---@field luaCmp any (registered by hand)
---@field luaSrf any (registered by hand)
---@field mousePos any (registered by hand)
---@field tparent any (registered by hand)
---@field widget any (registered by hand)
Component = {}

---Device orientation codes; a desktop reports Unknown (0).
---@enum DeviceOrientation
DeviceOrientation = {
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    FaceUp = 5,
    FaceDown = 6,
}

---@param value number
---@return DeviceOrientation
function DeviceOrientation.IntToEnum(value) end

---Anything the engine owns. Once destroyed it compares equal to null, so callers test presence with `obj != null` or `IsAlive`, never with `?.` or `is null`.
---@class EngineObject
---@field name string The object's name; components pass it through to their scene object.
---@field instanceId number (read-only) Positive for objects loaded from assets, negative for copies made at run time; never reused.
EngineObject = {}

---Destroys the object at the end of the current frame (after the late frame step), or `delay` seconds of scaled time later. Until then it stays alive.
---@param obj EngineObject
---@param delay? number
function EngineObject.Destroy(obj, delay) end

---@enum FilterMode
FilterMode = {
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

---@param value number
---@return FilterMode
function FilterMode.IntToEnum(value) end

---A dynamic font: glyphs are baked into the font's atlas on request, at any size. When the atlas is rebuilt, glyph coordinates handed out earlier are stale, and `textureRebuilt` says so.
---@class Font: EngineObject
Font = {}

---The engine's default face under this name.
---@param name string
---@return Font
function Font.New(name) end

---Keyboard, mouse and touches for this frame. The mouse counts as one touch (finger 0) while its left button is held, and in the frame it is released.
---@class Input
---@field mousePosition Vector2 (read-only)
---@field anyKey boolean (read-only)
Input = {}

---@param key KeyCode
---@return boolean
function Input.GetKey(key) end

---@param key KeyCode
---@return boolean
function Input.GetKeyDown(key) end

---@param key KeyCode
---@return boolean
function Input.GetKeyUp(key) end

---@param button number
---@return boolean
function Input.GetMouseButton(button) end

---@param button number
---@return boolean
function Input.GetMouseButtonDown(button) end

---Keys. Printable keys use their ASCII code (letters in lower case); Escape is 27.
---@enum KeyCode
KeyCode = {
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Pause = 19,
    Escape = 27,
    Space = 32,
    Quote = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Digit0 = 48,
    Digit1 = 49,
    Digit2 = 50,
    Digit3 = 51,
    Digit4 = 52,
    Digit5 = 53,
    Digit6 = 54,
    Digit7 = 55,
    Digit8 = 56,
    Digit9 = 57,
    Semicolon = 59,
    Equals = 61,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    A = 97,
    B = 98,
    C = 99,
    D = 100,
    E = 101,
    F = 102,
    G = 103,
    H = 104,
    I = 105,
    J = 106,
    K = 107,
    L = 108,
    M = 109,
    N = 110,
    O = 111,
    P = 112,
    Q = 113,
    R = 114,
    S = 115,
    T = 116,
    U = 117,
    V = 118,
    W = 119,
    X = 120,
    Y = 121,
    Z = 122,
    Delete = 127,
    UpArrow = 300,
    DownArrow = 301,
    RightArrow = 302,
    LeftArrow = 303,
    Insert = 310,
    Home = 311,
    End = 312,
    PageUp = 313,
    PageDown = 314,
    F1 = 320,
    F2 = 321,
    F3 = 322,
    F4 = 323,
    F5 = 324,
    F6 = 325,
    F7 = 326,
    F8 = 327,
    F9 = 328,
    F10 = 329,
    F11 = 330,
    F12 = 331,
    LeftShift = 340,
    RightShift = 341,
    LeftControl = 342,
    RightControl = 343,
    LeftAlt = 344,
    RightAlt = 345,
    LeftSuper = 346,
    RightSuper = 347,
    CapsLock = 350,
    Menu = 351,
}

---@param value number
---@return KeyCode
function KeyCode.IntToEnum(value) end

---Kinds of engine log lines; the codes are fixed because log readers store them.
---@enum LogType
LogType = {
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

---@param value number
---@return LogType
function LogType.IntToEnum(value) end

---A shader plus its property values, looked up by property name.
---@class Material: EngineObject
---@field MainTexProperty string (read-only)
---@field ColorProperty string (read-only)
---@field shader Shader
---@field mainTexture Texture
---@field color Color
---@field renderQueue number The queue set on this material, else the shader's.
---@field mainTextureOffset Vector2
---@field mainTextureScale Vector2
---@field blendMode BlendMode (read-only) The blend the backends use for this material.
Material = {}

---@param shader Shader
---@return Material
---@overload fun(source: Material): Material
function Material.New(shader) end

---True when the shader declares the property or a value was set on this material.
---@param name string
---@return boolean
function Material:HasProperty(name) end

---@param name string
---@param value Texture
function Material:SetTexture(name, value) end

---The texture set under this name; none when unset or destroyed.
---@param name string
---@return Texture
function Material:GetTexture(name) end

---@param name string
---@param offset Vector2
function Material:SetTextureOffset(name, offset) end

---@param name string
---@return Vector2
function Material:GetTextureOffset(name) end

---@param name string
---@param scale Vector2
function Material:SetTextureScale(name, scale) end

---@param name string
---@return Vector2
function Material:GetTextureScale(name) end

---@param name string
---@param value Color
function Material:SetColor(name, value) end

---The colour under this name; white when unset, as shaders default their tint.
---@param name string
---@return Color
function Material:GetColor(name) end

---@param name string
---@param value number
function Material:SetFloat(name, value) end

---@param name string
---@return number
function Material:GetFloat(name) end

---@param name string
---@param value number
function Material:SetInt(name, value) end

---@param name string
---@return number
function Material:GetInt(name) end

---@param name string
---@param value Vector4
function Material:SetVector(name, value) end

---@param name string
---@return Vector4
function Material:GetVector(name) end

---A scene-object tree kept as data: names, layers, tags, active flags, transform values and components with their saved fields. Instantiating builds live objects; it never throws on bad content but logs a message naming the template and the place inside it, and gives none.
---@class ObjectTemplate: EngineObject
---@field Load function (registered by hand)
ObjectTemplate = {}

---Small per-user settings (ints, floats, strings) kept as JSON in one file readable by the user only. Saved whole (written beside it, then renamed over it), so a crash never leaves half a file and two instances of a game saving at once never mix theirs.
---@class Preferences
---@field FileName string (read-only)
---@field path string (read-only) The preferences file; by default in the persistent data folder. Setting it reloads.
Preferences = {}

---@param key string
---@param defaultValue? number
---@return number
function Preferences.GetInt(key, defaultValue) end

---@param key string
---@param defaultValue? number
---@return number
function Preferences.GetFloat(key, defaultValue) end

---@param key string
---@param defaultValue? string
---@return string
function Preferences.GetString(key, defaultValue) end

---@param key string
---@param value number
function Preferences.SetInt(key, value) end

---@param key string
---@param value number
function Preferences.SetFloat(key, value) end

---@param key string
---@param value string
function Preferences.SetString(key, value) end

---@param key string
---@return boolean
function Preferences.HasKey(key) end

---@param key string
function Preferences.DeleteKey(key) end

function Preferences.DeleteAll() end

---Writes the file if anything changed; throws with the path when it can't.
function Preferences.Save() end

---A transform laid out against its parent's rectangle: anchors (fractions of the parent rect), a pivot (fraction of its own rect), a size delta and an anchored position. Without a rect parent the parent rect is empty and the size is the size delta.
---@class RectTransform: Transform
---@field anchorMin Vector2
---@field anchorMax Vector2
---@field pivot Vector2
---@field sizeDelta Vector2
---@field anchoredPosition Vector2 The pivot's position relative to the anchor reference point.
---@field offsetMin Vector2 Lower-left corner relative to the lower-left anchor.
---@field offsetMax Vector2 Upper-right corner relative to the upper-right anchor.
---@field rect Rect (read-only) The rectangle in this transform's own space (the pivot is the origin).
RectTransform = {}

---A texture the backend draws into. Its content can be lost with the graphics context (`IsCreated` turns false); owners check and redraw. Pixels live in the backend.
---@class RenderTexture: Texture
---@field depth number (read-only)
---@field format RenderTextureFormat (read-only)
---@field antiAliasing number (read-only)
---@field active RenderTexture The render target drawing goes to; none means the screen.
---@field freeTemporaryCount number (read-only) Number of pooled targets waiting to be reused.
RenderTexture = {}

---@param width number
---@param height number
---@param depth? number
---@param format? RenderTextureFormat
---@param antiAliasing? number
---@return RenderTexture
function RenderTexture.New(width, height, depth, format, antiAliasing) end

---@return boolean
function RenderTexture:IsCreated() end

---Makes the device surface. True when it exists afterwards.
---@return boolean
function RenderTexture:Create() end

function RenderTexture:Release() end

---Tells the backend the old content is not needed (the pixels become undefined).
function RenderTexture:DiscardContents() end

---Stands for a lost graphics context: the surface and its pixels are gone.
function RenderTexture:MarkContentLost() end

---A pooled target of this description; give it back with `ReleaseTemporary`.
---@param width number
---@param height number
---@param depthBuffer? number
---@param format? RenderTextureFormat
---@param antiAliasing? number
---@return RenderTexture
function RenderTexture.GetTemporary(width, height, depthBuffer, format, antiAliasing) end

---Returns a pooled target. Targets that did not come from the pool are left alone.
---@param temp RenderTexture
function RenderTexture.ReleaseTemporary(temp) end

---The loaded scenes and scene changes. The data layer fills a scene by name through `sceneBuilder`; without one, a load gives an empty scene of that name.
---@class SceneManager
---@field InitialSceneName string (read-only)
---@field KeptSceneName string (read-only)
---@field sceneBuilder fun(arg1: string, arg2: Scene): boolean Fills the given (still empty) scene from the template named; false when there is no such scene.
---@field sceneCount number (read-only) Number of loaded scenes (the scene of kept objects is not counted).
---@field sceneLoaded LuaEvent handler fun(arg1: Scene, arg2: LoadSceneMode)
---@field sceneUnloaded LuaEvent handler fun(obj: Scene)
---@field activeSceneChanged LuaEvent handler fun(arg1: Scene, arg2: Scene)
SceneManager = {}

---@return Scene
function SceneManager.GetActiveScene() end

---@param index number
---@return Scene
function SceneManager.GetSceneAt(index) end

---@param name string
---@return Scene
function SceneManager.GetSceneByName(name) end

---@param scene Scene
---@return boolean
function SceneManager.SetActiveScene(scene) end

---Builds the named scene, then (single mode) destroys every loaded scene's objects except those kept across scenes. A scene that can't be built leaves the loaded ones untouched.
---@param name string
---@param mode? LoadSceneMode
---@return boolean
function SceneManager.LoadScene(name, mode) end

---Destroys a scene's objects and drops it; the last loaded scene stays.
---@param scene Scene
---@return boolean
function SceneManager.UnloadScene(scene) end

---An object in a scene: a name, layer, tag, active flag, one transform and its components. New objects start active, at the top level of the active scene.
---@class SceneObject: EngineObject
---@field transform Transform (read-only)
---@field activeSelf boolean (read-only)
---@field layer number
---@field tag string
---@field ActAllChild function (registered by hand)
---@field ActChild function (registered by hand)
---@field AddChild function (registered by hand)
---@field AddCmp function (registered by hand)
---@field AddWidget function (registered by hand)
---@field Child function (registered by hand)
---@field ChildBtn function (registered by hand)
---@field ChildIsActSelf function (registered by hand)
---@field ChildWidget function (registered by hand)
---@field DesAllChild function (registered by hand)
---@field DesChild function (registered by hand)
---@field DesCmp function (registered by hand)
---@field DesCmps function (registered by hand)
---@field Destruct function (registered by hand)
---@field GetAllChild function (registered by hand)
---@field GetCmp function (registered by hand)
---@field GetCmpInChilds function (registered by hand)
---@field GetCmpInParent function (registered by hand)
---@field GetCmpLua function (registered by hand)
---@field GetCmpLuas function (registered by hand)
---@field GetCmps function (registered by hand)
---@field GetCmpsInChilds function (registered by hand)
---@field GetCmpsInParent function (registered by hand)
---@field GetIdleLuaCmp function (registered by hand)
---@field GetLuaSrf function (registered by hand)
---@field GetParentCmp function (registered by hand)
---@field GetParentCmps function (registered by hand)
---@field GetScreen function (registered by hand)
---@field SetParent function (registered by hand)
---@field anima any (registered by hand)
---@field cmpLua any (registered by hand)
---@field localEuler any (registered by hand)
---@field localPosition any (registered by hand)
---@field localScale any (registered by hand)
---@field localX any (registered by hand)
---@field localY any (registered by hand)
---@field localZ any (registered by hand)
---@field luaBtn any (registered by hand)
---@field luaC any (registered by hand)
---@field luaCmp any (registered by hand)
---@field luaSrf any (registered by hand)
---@field mousePos any (registered by hand)
---@field tparent any (registered by hand)
---@field widget any (registered by hand)
SceneObject = {}

---@param name? string
---@return SceneObject
---@overload fun(name: string, ...: Type): SceneObject
function SceneObject.New(name) end

---@param value boolean
function SceneObject:SetActive(value) end

---Delivers the message to this object and all its (active, unless asked) descendants.
---@param message string
---@param arg? any
---@param includeInactive? boolean
---@return number
function SceneObject:BroadcastMessage(message, arg, includeInactive) end

---An active object by name, or by path ("a/b/c") from a root.
---@param name string
---@return SceneObject
function SceneObject.Find(name) end

---The screen (the window on a desktop), read from the platform.
---@class Screen
---@field width number (read-only)
---@field height number (read-only)
---@field dpi number (read-only)
---@field orientation DeviceOrientation (read-only)
Screen = {}

---A named drawing recipe. There is no shader code here: each entry says how to blend, whether the texture is drawn with a quarter turn and whether it clips softly, and the backends honour that.
---@class Shader: EngineObject
---@field blendMode BlendMode (read-only)
---@field quarterTurn boolean (read-only) The texture is drawn turned a quarter counter-clockwise: source (u, v) lands at (1 − v, u) of the quad.
---@field softClip boolean (read-only) Alpha fades towards the clip rectangle's edges over the item's softness.
---@field renderQueue number (read-only)
---@field isSupported boolean (read-only)
---@field registeredNames any (read-only) Every registered name.
Shader = {}

---@param property string
---@return boolean
function Shader:HasProperty(property) end

---The registered shader of this exact name, or none.
---@param name string
---@return Shader
function Shader.Find(name) end

---Adds or replaces a named entry (bundles and backends bring their own).
---@param name string
---@param blend BlendMode
---@param quarterTurn? boolean
---@param softClip? boolean
---@param renderQueue? number
---@param properties? string[]|List<string>
---@return Shader
function Shader.Register(name, blend, quarterTurn, softClip, renderQueue, properties) end

---Whether a translation or rotation is about the object's own axes or the world's.
---@enum Space
Space = {
    World = 0,
    Self = 1,
}

---@param value number
---@return Space
function Space.IntToEnum(value) end

---A rectangle of a texture with a pivot and nine-slice border. `rect` is in texture pixels with the origin at the bottom left (v = 0 row), so its texture coordinates are rect / size.
---@class Sprite: EngineObject
---@field texture Texture2D (read-only)
---@field rect Rect (read-only)
---@field textureRect Rect (read-only) The area actually holding the sprite's pixels; sprites are not tightly packed, so it equals `rect`.
---@field pivot Vector2 (read-only) Pivot relative to the rectangle (0..1).
---@field pixelsPerUnit number (read-only)
---@field border Vector4 (read-only) Left, bottom, right, top, in pixels.
---@field outerUV Vector4 (read-only) Texture coordinates of the rectangle: xMin, yMin, xMax, yMax.
---@field innerUV Vector4 (read-only) Texture coordinates inside the border: xMin, yMin, xMax, yMax.
---@field uv Array<Vector2> (read-only) The corners' texture coordinates: bottom left, top left, top right, bottom right.
---@field bounds Bounds (read-only) Local bounds in world units, placed around the pivot.
Sprite = {}

---A sprite over `rect` of `texture`. `pivot` is relative to the rectangle (0..1); `border` is left, bottom, right, top in pixels.
---@param texture Texture2D
---@param rect Rect
---@param pivot Vector2
---@param pixelsPerUnit? number
---@param border? Vector4
---@return Sprite
function Sprite.Create(texture, rect, pivot, pixelsPerUnit, border) end

---Raw bytes from a bundle or packaged resources, with their UTF-8 text.
---@class TextAsset: EngineObject
---@field bytes string (read-only) The payload exactly as stored (a byte-order mark stays here).
---@field text string (read-only) The payload as UTF-8 text, without a leading byte-order mark.
TextAsset = {}

---Anything that can be sampled when drawing. The render backend owns the device copy and keeps its own record in `nativeHandle`; the texture only remembers which backend made it, so that a backend swap never releases a handle through the wrong device.
---@class Texture: EngineObject
---@field width number (read-only)
---@field height number (read-only)
Texture = {}

---A 2D texture whose pixels live on the CPU until `Apply` hands them to the render backend. Pixels are stored row by row with the bottom row first, so pixel (x, y) sits at texture coordinate ((x + 0.5) / width, (y + 0.5) / height) and image files are flipped when read.
---@class Texture2D: Texture
Texture2D = {}

---@param width number
---@param height number
---@return Texture2D
---@overload fun(width: number, height: number, textureFormat: TextureFormat, mipChain: boolean): Texture2D
function Texture2D.New(width, height) end

---@enum TextureWrapMode
TextureWrapMode = {
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
    MirrorOnce = 3,
}

---@param value number
---@return TextureWrapMode
function TextureWrapMode.IntToEnum(value) end

---Frame and clock times, driven by `Step` and the platform's real clock.
---@class Time
---@field deltaTime number (read-only) Scaled time of this frame (the fixed step length inside a fixed step).
---@field unscaledDeltaTime number (read-only) Real length of this frame, not scaled and not capped.
---@field fixedDeltaTime number
---@field time number (read-only) Scaled seconds since start (at the start of this frame).
---@field realtimeSinceStartup number (read-only) Real seconds since the engine was reset, read from the platform clock now.
---@field frameCount number (read-only)
---@field timeScale number Multiplier of scaled time; 0 freezes it (and stops fixed steps).
Time = {}

---@enum TouchPhase
TouchPhase = {
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

---@param value number
---@return TouchPhase
function TouchPhase.IntToEnum(value) end

---Position, rotation and scale of a scene object relative to its parent, and the hierarchy. World values are derived through the parent chain; the matrices are cached until a pose changes.
---@class Transform: Component
---@field parent Transform
---@field childCount number (read-only)
---@field localPosition Vector3
---@field localRotation Quaternion
---@field localScale Vector3
---@field position Vector3
---@field anchoredX any (registered by hand)
---@field anchoredY any (registered by hand)
---@field localX any (registered by hand)
---@field localY any (registered by hand)
---@field localZ any (registered by hand)
Transform = {}

---@param index number
---@return Transform
function Transform:GetChild(index) end

---Moves this transform under `newParent` (null: the top level of its scene). With `worldPositionStays` the world pose is kept, otherwise the local values are.
---@param newParent Transform
---@param worldPositionStays? boolean
function Transform:SetParent(newParent, worldPositionStays) end

---One HTTP or HTTPS request, sent once and polled once per frame. The transfer runs on the thread pool; its state becomes visible only when the request is polled (by `PollAll` from the frame loop, or through its operation), so a routine never sees it change in the middle of a frame. There are no automatic retries.
---@class WebRequest
---@field url string (read-only)
---@field isDone boolean (read-only)
---@field error string (read-only) Empty on success. A status outside 2xx gives "<code> <standard reason phrase>" ("404 Not Found" whatever phrase the server sent); a body shorter than its announced length gives a text starting with "Bad file length".
---@field responseCode number (read-only) The status code of the final answer; 0 until the headers arrived.
---@field Download function (registered by hand)
---@field GetAssetBundle function (registered by hand)
---@field GetAudioClip function (registered by hand)
---@field GetTexture function (registered by hand)
---@field assetBundle any (registered by hand)
---@field audioClip any (registered by hand)
---@field bytes any (registered by hand)
---@field bytesDownloaded any (registered by hand)
---@field errBadLen any (registered by hand)
---@field errNotFound any (registered by hand)
---@field errRes any (registered by hand)
---@field getTexture function (registered by hand)
---@field progress any (registered by hand)
---@field text any (registered by hand)
---@field texture any (registered by hand)
WebRequest = {}

---Starts the transfer. Addresses other than http and https fail at once.
---@return WebRequestOperation
function WebRequest:Send() end

function WebRequest:Dispose() end

-- Engine Render ----------------------------------------------------------------

---Plays clips by name on its object: each frame the playing states advance by the frame's time and their curves are applied. A clip that does not repeat stops at its end, its last values kept.
---@class Animation: Behaviour
---@field clip AnimationClip The clip `Play` plays.
---@field playAutomatically boolean
---@field wrapMode WrapMode Used by clips added without a wrap mode of their own (`Default`).
---@field isPlaying boolean (read-only)
---@field [string] AnimationState
Animation = {}

---@return number
function Animation:GetClipCount() end

---@param clip AnimationClip
---@param newName string
function Animation:AddClip(clip, newName) end

---@param name string
---@return AnimationClip
function Animation:GetClip(name) end

---@param name string
---@return boolean
function Animation:IsPlaying(name) end

---Plays the default clip from its start; false when there is none.
---@return boolean
---@overload fun(self: Animation, name: string): boolean
function Animation:Play() end

---Stops every clip; values stay where they are.
---@overload fun(self: Animation, name: string)
function Animation:Stop() end

---Applies the playing clips at their current times without advancing them.
function Animation:Sample() end

---Curves over time for properties of an object and its descendants: a curve names the object by its path below the animated root ("" for the root), the kind of component and the property.
---@class AnimationClip: EngineObject
---@field frameRate number
---@field wrapMode WrapMode
---@field length number Seconds: as set, else the last key of any curve.
AnimationClip = {}

---One clip of an `Animation` under its name, with its own time, speed and wrap mode.
---@class AnimationState
---@field name string (read-only)
---@field clip AnimationClip (read-only)
---@field time number Seconds since the clip started (unwrapped).
---@field speed number
---@field wrapMode WrapMode
---@field enabled boolean Playing.
---@field length number (read-only)
---@field normalizedTime number
AnimationState = {}

---Runs a controller's state machine on its object: each frame the current state's time advances, the first transition (those from any state first, then the state's own, in order) whose exit time is reached and whose conditions hold is taken, consuming the triggers it tested, and the state's clip is applied. Transitions switch at once (no blending).
---@class Animator: Behaviour
---@field speed number
---@field runtimeAnimatorController RuntimeAnimatorController Setting a controller starts it from its entry state with its parameters' defaults.
Animator = {}

---Jumps to a state; a normalised time below 0 (the default) starts it from its beginning.
---@param stateName string
---@param layer? number
---@param normalizedTime? number
function Animator:Play(stateName, layer, normalizedTime) end

---@param name string
function Animator:SetTrigger(name) end

---@param name string
function Animator:ResetTrigger(name) end

---@param name string
---@param value boolean
function Animator:SetBool(name, value) end

---@param name string
---@param value number
function Animator:SetFloat(name, value) end

---@param name string
---@param value number
function Animator:SetInteger(name, value) end

---@param name string
---@return boolean
function Animator:GetBool(name) end

---@param name string
---@return number
function Animator:GetFloat(name) end

---@param name string
---@return number
function Animator:GetInteger(name) end

---A box of `size` around `center`, in the object's local space.
---@class BoxCollider: Collider
---@field center Vector3
---@field size Vector3
BoxCollider = {}

---A rectangle of `size` around `offset` in the object's local xy plane.
---@class BoxCollider2D: Collider2D
---@field offset Vector2
---@field size Vector2
BoxCollider2D = {}

---A 3D collider: a shape that rays hit while it is enabled and its object active.
---@class Collider: Behaviour
Collider = {}

---A 2D collider: a shape in the object's xy plane that points hit while it is enabled.
---@class Collider2D: Behaviour
Collider2D = {}

---A light's settings. There is no lighting model: effects read and write these values.
---@class Light: Behaviour
---@field intensity number
---@field color Color
---@field range number
Light = {}

---Triangle geometry with optional per-vertex channels. Channels may be shorter than the vertex array (callers that draw check); triangle indices are checked against the vertices when set.
---@class Mesh: EngineObject
---@field vertexCount number (read-only)
Mesh = {}

---@return Mesh
---@overload fun(source: Mesh): Mesh
function Mesh.New() end

---Hands a mesh to the mesh renderer on the same object.
---@class MeshFilter: Component
---@field sharedMesh Mesh
---@field mesh Mesh This filter's own copy of the mesh, made on first access.
MeshFilter = {}

---Draws the mesh of the object's `MeshFilter` with its first material (the material's main texture, colour and texture offset and scale). Widgets that build meshes (particles, skeletons) hand them to a mesh filter and let this renderer draw them in the world.
---@class MeshRenderer: Renderer
MeshRenderer = {}

---Draws its object in the world through every camera whose culling mask holds the object's layer. Holds one material per slot: `sharedMaterials` as assigned, `materials` as copies owned by this renderer, made on first access, so that changing them leaves the shared ones alone. Items sort by sorting layer, then order, then the material's queue.
---@class Renderer: Behaviour
---@field sortingOrder number
---@field sortingLayerID number
---@field sortingLayerName string The layer by name; an unknown name draws on "Default".
---@field sharedMaterial Material The first slot as assigned.
---@field material Material The first slot as this renderer's own copy, made on first access.
---@field sharedMaterials Array<Material> A copy of the slots as assigned (changing the array changes nothing until it is set back).
---@field materials Array<Material> Every slot as this renderer's own copy.
Renderer = {}

---What an animator runs: an asset kind of its own (type id "5" in asset links).
---@class RuntimeAnimatorController: EngineObject
RuntimeAnimatorController = {}

---Draws a sprite as one quad around its pivot, tinted by `color`, optionally mirrored.
---@class SpriteRenderer: Renderer
---@field sprite Sprite
---@field color Color
---@field flipX boolean
---@field flipY boolean
SpriteRenderer = {}

---Figures about the device.
---@class SystemInfo
---@field graphicsMemorySize number (read-only) Graphics memory in MiB: the card's own memory where the kernel reports it, else the system's memory (shared by integrated and software graphics). Hosts and tests may set the figure.
---@field systemMemorySize number (read-only)
SystemInfo = {}

---Plays a video file over (or under) its camera, drawn with `targetCameraAlpha`. Frames are decoded on a worker thread a few ahead and shown by the frame's time. At the end of the video `loopPointReached` is raised; where the file cannot be decoded here (no decoder, a missing or unreadable file) the player warns and reports the end in its next frame.
---@class VideoPlayer: Behaviour
---@field url string The file to play.
---@field isLooping boolean
---@field targetCameraAlpha number Opacity of the video over its camera, 0 to 1.
---@field isPlaying boolean (read-only)
---@field loopPointReached LuaEvent handler fun(obj: VideoPlayer) The video reached its end (each loop when looping).
VideoPlayer = {}

function VideoPlayer:Play() end

function VideoPlayer:Pause() end

---Stops and rewinds: the next `Play` starts from the beginning.
function VideoPlayer:Stop() end

---What a curve does outside its key range. The values are those stored in saved data.
---@enum WrapMode
WrapMode = {
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

---@param value number
---@return WrapMode
function WrapMode.IntToEnum(value) end

-- Foundation ----------------------------------------------------------------

---The CRC-32 of gzip and zlib over a byte range or a file. An instance is one background job on a thread of its own that scripts poll through `isDone` and then read `crc`.
---@class CRC32
---@field TIME_OUT_TICKS number (read-only) 10 seconds in ticks of 100 ns.
---@field Table Array<number> (read-only) The reflected table of 0xEDB88320; scripts read it. The sums use a vectorised routine with the same results.
---@field thread Thread (read-only)
---@field crc number (read-only) The result; 0 until the job has finished, and 0 for a job that timed out.
---@field isTimeOut boolean (read-only)
---@field isDone boolean (read-only)
---@field process number (read-only)
---@field processMsg string (read-only)
CRC32 = {}

---Starts a job computing `CalcFile` of the file.
---@param fileName string
---@return CRC32
---@overload fun(data: string, from: number, count: number): CRC32
function CRC32.New(fileName) end

---CRC of data[from] up to data[end]: end is the length when count ≤ 0, else min(from + count, length).
---@param data string
---@param from number
---@param count number
---@return number
function CRC32.Calc(data, from, count) end

---CRC of a whole file; 0 (logged) when it can not be read.
---@param filePath string
---@return number
function CRC32.CalcFile(filePath) end

---Type lookup by name: the framework's own module and the core library first, then the registered code modules in order (the game scripts, the engine core, the engine's two UI modules, then the framework's other modules).
---@class TypeUtil
TypeUtil = {}

---The names of every registered or reserved module, the framework's own included.
---@return Array<string>
function TypeUtil.GetComAssembly() end

---Appends every module of that name to the search list; a name already known does nothing.
---@param name string
---@overload fun(names: string[]|Array<string>)
function TypeUtil.AddComAssembly(name) end

---Removes the first listed module of that name; the framework's own name is never removed.
---@param name string
---@return boolean
function TypeUtil.RemoveComAssembly(name) end

function TypeUtil.ClearComAssembly() end

---The type of that name: an assembly-qualified name as written, a plain one in the framework or the core library, then in each registered module in order. Nothing is cached.
---@param name string
---@param throwOnError boolean
---@return Type
function TypeUtil.GetType(name, throwOnError) end

-- Game Script ----------------------------------------------------------------

---@class List_OurDrag
---@field Count number (read-only)
---@field [number] OurDrag
List_OurDrag = {}

---@param item OurDrag
---@return boolean
function List_OurDrag:Contains(item) end

---The start-up progress bar: the bar grows along x and a spark rides its end.
---@class LoginBar: Behaviour
---@field barObj SceneObject
---@field liziObj SceneObject
---@field barLength number
LoginBar = {}

---Shows `value` (0 to 1) of the bar.
---@param value number
function LoginBar:refreshBar(value) end

---A drag-and-drop item of the game's screens: a drag (or a press held long enough) lifts it under the drag-drop root; a drop on a container moves it there, or swaps places with the container when `isChangePos` is set; anywhere else it goes back. With `cloneOnDrag` a copy is dragged and the item stays.
---@class OurDrag: Behaviour
---@field draggedItems List<OurDrag> Items being dragged right now. Scripts may hand in a list of their own; none gives an empty one.
---@field isChangePos boolean
---@field restriction OurDrag.Restriction
---@field cloneOnDrag boolean
---@field pressAndHoldDelay number
---@field interactable boolean
---@field endPos Vector3 Local position of the item when its drag started.
OurDrag = {}

---Lifts the item, or with `cloneOnDrag` a copy of it that takes over the touch.
function OurDrag:StartDragging() end

---Drops the item on `surface` (none: back where it came from) when it is being dragged.
---@param surface SceneObject
function OurDrag:StopDragging(surface) end

---@enum OurDrag.Restriction
OurDrag.Restriction = {
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    PressAndHold = 3,
}

---@param value number
---@return OurDrag.Restriction
function OurDrag.Restriction.IntToEnum(value) end

-- Run ----------------------------------------------------------------

---Turns the engine's pointer (the mouse, as one touch per button) into canvas events each frame: enter and exit, press, release, click with a click count, drag past a threshold, drop, scroll, and the selection with select and deselect. Hits come from the canvases' raycasters, topmost first by sorting layer, sorting order, then hierarchy order.
---@class EventSystem: Behaviour
EventSystem = {}

---Finds the graphics of its canvas under a screen point: raycast targets whose rectangle holds the point, inside every mask above them, not in a group that stops raycasts; topmost first.
---@class GraphicRaycaster: Behaviour
GraphicRaycaster = {}

---Where this run's servers are, as the host found them: the addresses game.json names, or those of the loopback content and game servers the host started for the run. The scripts read them and hand them over themselves (the asset manager's addresses, the connection's configure call); they tell the host through `Ready` that their first real screen stands.
---@class RunSettings
---@field contentServer string (read-only) Root address of the content server, ending with "/"; empty when the run has none.
---@field gameServerHost string (read-only) Host of the game server; empty when the run has none.
---@field gameServerPort number (read-only) Port of the game server; 0 when the run has none.
---@field embedded boolean (read-only) True when the servers are the host's own loopback ones.
---@field screen string (read-only) The screen the run was asked to open at once (`run --screen`); empty when none.
---@field isReady boolean (read-only) Set by the scripts' `Ready`; the screenshot mode counts its frames from it.
RunSettings = {}

---The scripts' signal that the game's first screen stands (logged once).
function RunSettings.Ready() end

-- Scene ----------------------------------------------------------------

---The asset loader of a script component: keeps the records it asked for by name and reports each completion to a method of its `LuaCmp`'s table.
---@class LuaAssetLoader: AssetLoader
---@field lua LuaCmp The component whose table hears of completions; the first one beside it by default.
---@field transferSelf boolean When true the loader passes itself before the record.
---@field onLuaAssetLoad string The table method called on each completion; empty means none.
---@field process number (read-only)
---@field isDone boolean (read-only)
---@field isTimeOut boolean (read-only)
LuaAssetLoader = {}

---@param assetName string
---@return Asset
function LuaAssetLoader:Load(assetName) end

---@param assetName string
---@return Asset
function LuaAssetLoader:LoadAsync(assetName) end

---Forgets the name and detaches from its record, without disposing it.
---@param assetName string
function LuaAssetLoader:Remove(assetName) end

---@param asset Asset
---@return boolean
function LuaAssetLoader:Contains(asset) end

---@param asset Asset
function LuaAssetLoader:OnAssetAdd(asset) end

---@param asset Asset
function LuaAssetLoader:OnAssetComplete(asset) end

---@overload fun(self: LuaAssetLoader, dispose: boolean)
---@overload fun(self: LuaAssetLoader, assetName: string, dispose: boolean)
function LuaAssetLoader:Dispose() end

---@param assetName string
---@param type Type
---@return EngineObject
function LuaAssetLoader:LoadAsset(assetName, type) end

---@param assetName string
---@return Asset
---@overload fun(self: LuaAssetLoader, assetName: string, type: Type): EngineObject
---@overload fun(self: LuaAssetLoader, assetName: string, typeName: string): EngineObject
function LuaAssetLoader:GetAsset(assetName) end

---The mean progress of the kept records, and whether all of them are done.
---@return boolean
---@return number progress
function LuaAssetLoader:doneAndProcess() end

-- Scene Component ----------------------------------------------------------------

---The one front through which windows, pages and scripts drive whatever animates a scene object: play forward or back, pause, stop, reset, with flags for the allowed directions and for switching the object on and off, a time-out after which a play no longer counts as playing, and a callback when a play stops.
---@class AnimationAdapter: Behaviour
---@field onFinished fun(obj: AnimationAdapter) Run by the concrete adapter when a play stops. A script function replaced here, or still held when the adapter is destroyed, is released at once.
---@field isForward boolean (read-only)
---@field isPlaying boolean (read-only)
---@field isPause boolean (read-only)
---@field timeout number Longest time in seconds a play counts as playing; never below 1.
---@field canForward boolean
---@field canReverse boolean
---@field playActive boolean
---@field reverseInactive boolean
AnimationAdapter = {}

function AnimationAdapter:Reset() end

---@overload fun(self: AnimationAdapter, index: number, forward: boolean)
---@overload fun(self: AnimationAdapter, name: string, forward: boolean)
function AnimationAdapter:Play() end

function AnimationAdapter:PlayReverse() end

---@overload fun(self: AnimationAdapter, index: number)
---@overload fun(self: AnimationAdapter, name: string)
function AnimationAdapter:Pause() end

---@overload fun(self: AnimationAdapter, index: number)
---@overload fun(self: AnimationAdapter, name: string)
function AnimationAdapter:Stop() end

---@param index number
---@return boolean
---@overload fun(self: AnimationAdapter, name: string): boolean
function AnimationAdapter:IsPlaying(index) end

---@param index number
---@return boolean
---@overload fun(self: AnimationAdapter, name: string): boolean
function AnimationAdapter:IsPause(index) end

---@enum AnimationAdapter.PlayTag
AnimationAdapter.PlayTag = {
    CanForward = 1,
    CanReverse = 2,
    PlayActive = 4,
    ReverseInactive = 8,
}

---@param value number
---@return AnimationAdapter.PlayTag
function AnimationAdapter.PlayTag.IntToEnum(value) end

---The event camera: turns the pointer into notifications sent by name to the object under it ("OnHover", "OnPress", "OnClick", "OnDoubleClick", "OnDragStart", "OnDrag", "OnDragOver", "OnDragOut", "OnDragEnd", "OnDrop", "OnSelect", "OnScroll", "OnKey"). Targets are widgets marked as colliders or carrying an engine collider, the top one by panel order then widget order; then other objects with colliders.
---@class UICamera: Behaviour
---@field tooltipDelay number Seconds the mouse must rest on an object before it gets "OnTooltip" true.
UICamera = {}

---A click that runs one window operation on the window it points to. The refresh action may have a cooldown in real time; a refresh click within it is dropped.
---@class WinButton: Behaviour
---@field win IWin
---@field action WinButton.Action
---@field refreshCd number
WinButton = {}

---@enum WinButton.Action
WinButton.Action = {
    None = 0,
    Close = 1,
    Return = 2,
    Refresh = 3,
    Help = 4,
}

---@param value number
---@return WinButton.Action
function WinButton.Action.IntToEnum(value) end

-- Text Effects ----------------------------------------------------------------

---The fixed words that framework code and widgets show on their own, in the player's language. Keys the loaded table lacks are answered by `onFallback` (the scripts, once the Lua host is up).
---@class L
---@field Language string
L = {}

---The table's word, else the fallback's answer; none when neither has one. Never throws for a key.
---@param key string
---@return string
function L.Get(key) end

---A widget that asks another widget to fill into it.
---@class NUIClone: UIWidget
---@field Widget UIWidget
NUIClone = {}

---A widget that draws again what another widget filled last (in this widget's space).
---@class NUICopy: UIWidget
---@field copy UIWidget
---@field material Material
---@field mainTexture Texture
---@field shader Shader
NUICopy = {}

---Mirrors the widget and every widget below it (through widget children only) as copies under parent.
---@param widget UIWidget
---@param parent SceneObject
---@return NUICopy
function NUICopy.Copy(widget, parent) end

---A multi-widget whose every unit draws another widget's geometry under its own transform.
---@class NUIMultiCopy: NUIMultiWidget
---@field followRotation boolean
---@field followScale boolean
---@field copy UIWidget
---@field material Material
---@field mainTexture Texture
---@field shader Shader
NUIMultiCopy = {}

---A multi-widget whose units draw sprites of one toolkit atlas: one name for all, or one per unit.
---@class NUIMultiSprite: NUIMultiWidget
---@field mainTexture Texture
---@field material Material
---@field premultipliedAlpha boolean (read-only)
---@field atlas UIAtlas
---@field isMulti boolean
---@field unitCount number
---@field assetFieldName string (read-only)
NUIMultiSprite = {}

---@param idx number
function NUIMultiSprite:RemoveUnit(idx) end

function NUIMultiSprite:ClearUnit() end

---@param idx number
---@return string
function NUIMultiSprite:GetSprite(idx) end

---@param idx number
---@param spriteName string
function NUIMultiSprite:SetSprite(idx, spriteName) end

---@param spriteName string
function NUIMultiSprite:AddSprite(spriteName) end

---@param idx number
function NUIMultiSprite:RemoveSprite(idx) end

---@overload fun(self: NUIMultiSprite, idx: number)
function NUIMultiSprite:ClearCache() end

---@param idx number
---@return Rect
function NUIMultiSprite:OnGetUV(idx) end

---A multi-widget whose units draw rectangles of one texture, which may be packed into the runtime atlas.
---@class NUIMultiTexture: NUIMultiWidget
---@field mainTexture Texture
---@field material Material
---@field shader Shader
---@field premultipliedAlpha boolean (read-only)
---@field packable boolean
---@field texture Texture (read-only)
---@field isMulti boolean
---@field unitCount number
---@field assetFieldName string (read-only)
NUIMultiTexture = {}

---@param idx number
function NUIMultiTexture:RemoveUnit(idx) end

function NUIMultiTexture:ClearUnit() end

---@param idx number
---@return Rect
function NUIMultiTexture:GetUV(idx) end

---@param idx number
---@param rect Rect
function NUIMultiTexture:SetUV(idx, rect) end

---@param rect Rect
function NUIMultiTexture:AddUV(rect) end

---@param idx number
function NUIMultiTexture:RemoveUV(idx) end

---@param idx number
---@return Rect
function NUIMultiTexture:OnGetUV(idx) end

---A widget that draws many transformed copies (units) of its own rectangle; a flip-book mode draws one unit at a time, chosen by a curve over time. Subclasses say where each unit's texels come from.
---@class NUIMultiWidget: UIWidget
---@field isActualBounds boolean
---@field isAnima boolean
---@field animTime number
---@field animIgnoreTimeScale boolean
---@field AnimationCurve AnimationCurve
---@field unitCount number
---@field [number] NUIMultiWidget.Unit
---@field localCorners Array<Vector3> (read-only)
---@field worldCorners Array<Vector3> (read-only)
NUIMultiWidget = {}

---@return NUIMultiWidget.Unit
---@overload fun(self: NUIMultiWidget, pos: Vector3): NUIMultiWidget.Unit
---@overload fun(self: NUIMultiWidget, pos: Vector3, scale: Vector3): NUIMultiWidget.Unit
---@overload fun(self: NUIMultiWidget, pos: Vector3, scale: Vector3, color: Color, rotate: number): NUIMultiWidget.Unit
function NUIMultiWidget:AddUnit() end

---@param idx number
function NUIMultiWidget:RemoveUnit(idx) end

function NUIMultiWidget:ClearUnit() end

---The unit at idx (an empty entry gets a default unit first), or none out of range.
---@param idx number
---@return NUIMultiWidget.Unit
function NUIMultiWidget:GetUnit(idx) end

---@param idx number
---@param pos Vector3
---@param scale Vector3
---@param color Color
---@param rotate number
---@overload fun(self: NUIMultiWidget, idx: number, pos: Vector3, scale: Vector3, color: Color)
---@overload fun(self: NUIMultiWidget, idx: number, pos: Vector3, scale: Vector3, rotate: number)
---@overload fun(self: NUIMultiWidget, idx: number, pos: Vector3, scale: Vector3)
---@overload fun(self: NUIMultiWidget, idx: number, pos: Vector3, color: Color)
---@overload fun(self: NUIMultiWidget, idx: number, pos: Vector3, rotate: number)
---@overload fun(self: NUIMultiWidget, idx: number, pos: Vector3)
---@overload fun(self: NUIMultiWidget, idx: number, color: Color)
---@overload fun(self: NUIMultiWidget, idx: number, rotate: number)
function NUIMultiWidget:SetUnit(idx, pos, scale, color, rotate) end

---@param idx number
---@param pos Vector3
function NUIMultiWidget:SetUnitPos(idx, pos) end

---@param idx number
---@param scale Vector3
---@overload fun(self: NUIMultiWidget, idx: number, scale: Vector3, color: Color)
---@overload fun(self: NUIMultiWidget, idx: number, scale: Vector3, rotate: number)
---@overload fun(self: NUIMultiWidget, idx: number, scale: Vector3, color: Color, rotate: number)
function NUIMultiWidget:SetUnitScale(idx, scale) end

---@param idx number
---@param color Color
---@overload fun(self: NUIMultiWidget, idx: number, color: Color, rotate: number)
function NUIMultiWidget:SetUnitColor(idx, color) end

---@param idx number
---@param rotate number
function NUIMultiWidget:SetUnitRotate(idx, rotate) end

---@param idx number
---@param alpha number
function NUIMultiWidget:SetUnitAlpha(idx, alpha) end

---@param idx number
---@return Vector3
function NUIMultiWidget:GetUnitPos(idx) end

---@param idx number
---@return Vector3
function NUIMultiWidget:GetUnitScale(idx) end

---@param idx number
---@return Color
function NUIMultiWidget:GetUnitColor(idx) end

---@param idx number
---@return number
function NUIMultiWidget:GetUnitRotate(idx) end

---The texture rectangle of the unit at idx.
---@param idx number
---@return Rect
function NUIMultiWidget:OnGetUV(idx) end

function NUIMultiWidget:OnUpdate() end

---@param verts Vector3[]|List<Vector3>
---@param uvs Vector2[]|List<Vector2>
---@param cols Color32[]|List<Color32>
function NUIMultiWidget:OnFill(verts, uvs, cols) end

---One copy of the widget's quad: where, how large, turned how far (clockwise degrees) and tinted how.
---@class NUIMultiWidget.Unit
---@field pos Vector3
---@field scale Vector3
---@field rotate number
---@field color Color
NUIMultiWidget.Unit = {}

---@return NUIMultiWidget.Unit
function NUIMultiWidget.Unit.New() end

---@param x number
---@param y number
---@param z number
function NUIMultiWidget.Unit:SetPos(x, y, z) end

---@param x number
---@param y number
---@param z number
function NUIMultiWidget.Unit:SetScale(x, y, z) end

---@param r number
---@param g number
---@param b number
---@overload fun(self: NUIMultiWidget.Unit, r: number, g: number, b: number, a: number)
function NUIMultiWidget.Unit:SetColor(r, g, b) end

---@param a number
function NUIMultiWidget.Unit:SetAlpha(a) end

---Members grafted onto scene objects, components and the toolkit's class tables for scripts.
---@class TkitLuaExtend
TkitLuaExtend = {}

---Orders widgets by rising depth; a value that is not a widget sorts first. Equal depths (and two values that are no widgets) compare equal, so a sort over them sees a consistent order.
---@class TkitLuaExtend.DepthComparer
TkitLuaExtend.DepthComparer = {}

---@param x any
---@param y any
---@return number
function TkitLuaExtend.DepthComparer:Compare(x, y) end

---Types a text into the label on its object a few characters at a time. Markup such as "[ff0000]" or "[-]" is taken in one step, so a half-typed colour never shows as raw text.
---@class TypeText: Behaviour
---@field charsPerSecond number
---@field ignoreTimeScale boolean
---@field isActive boolean (read-only) True while characters are still being typed.
---@field fullText string (read-only) The whole text being typed.
TypeText = {}

---Starts typing `text` from an empty label.
---@param text string
function TypeText:Play(text) end

---Shows the whole text at once and ends the typing.
function TypeText:Finish() end

---Plays one clip of an animation (or one state of an animator) forward or backward, optionally activating the object first and deactivating it when the clip ends in a chosen direction.
---@class UIAnimationPlayer: Behaviour
---@field isPlaying boolean (read-only)
---@field direction number (read-only)
---@field clipName string (read-only)
UIAnimationPlayer = {}

---The adapter over the toolkit tweeners of one object: they play, reverse, pause and stop together, and the end of every play is reported through `onFinished`.
---@class UITweenerAdapter: AnimationAdapter
---@field cacheGameObject SceneObject (read-only)
---@field [number] UITweener
UITweenerAdapter = {}

---Leaves a trail of fading clones behind a moving widget.
---@class WidgetShadow: Behaviour
---@field interval number
---@field lifeTime number
---@field widget UIWidget
WidgetShadow = {}

---A new shadow on the widget's object; none without a widget.
---@param widget UIWidget
---@param interval number
---@param lifeTime number
---@return WidgetShadow
function WidgetShadow.Cast(widget, interval, lifeTime) end

---Shows a text with an entrance per character: lays the text out itself (lines or columns), one label per character, each with a small tween started one after another at `Rate`; after `Sleep` the sequence starts again. Without an effect the text is one label.
---@class WordEffect: Behaviour
---@field BASE_SIZE number (read-only)
---@field Font Font
---@field FontSize number
---@field MaxWidth number
---@field LineSpace number
---@field Vertical boolean
---@field Effect WordEffect.EffectStyle
---@field Pivot UIPivot
---@field Text string
---@field Color Color
---@field Depth number
---@field Sleep number
---@field Rate number
---@field STime number
---@field Size Vector2 (read-only)
---@field Labels Array<UILabel> (read-only)
---@field CachedTransform Transform (read-only)
---@field isPlaying boolean (read-only)
WordEffect = {}

---Rebuilds the labels from the current settings.
function WordEffect:Change() end

---(Re)starts the sequence from the first character.
function WordEffect:Play() end

---Destroys the labels and empties the text; children it did not make stay.
function WordEffect:Clear() end

---@enum WordEffect.EffectStyle
WordEffect.EffectStyle = {
    None = 0,
    Upper = 1,
    Right = 2,
    Left = 3,
    UpperRight = 4,
    UpperLeft = 5,
    Amplification = 6,
    Fade = 7,
}

---@param value number
---@return WordEffect.EffectStyle
function WordEffect.EffectStyle.IntToEnum(value) end

-- Toolkit ----------------------------------------------------------------

---One entry of a notification list: a callback with an identity (the object and the name it was made from), so a list can add an entry unless present and remove it again. One-shot entries leave the list after they ran.
---@class EventDelegate
---@field oneShot boolean
---@field target any (read-only)
---@field methodName string (read-only)
---@field isValid boolean (read-only) False once the target is a destroyed engine object.
EventDelegate = {}

---@param callback fun()
---@param oneShot? boolean
---@return EventDelegate
---@overload fun(target: any, methodName: string, callback: fun(), oneShot?: boolean): EventDelegate
function EventDelegate.New(callback, oneShot) end

---@overload fun(list: EventDelegate[]|List<EventDelegate>)
function EventDelegate:Execute() end

---@param other EventDelegate
---@return boolean
---@overload fun(self: EventDelegate, obj: any): boolean
function EventDelegate:Equals(other) end

---@return number
function EventDelegate:GetHashCode() end

---Adds the entry unless an equal one is there; answers the entry in the list.
---@param list EventDelegate[]|List<EventDelegate>
---@param entry EventDelegate
---@return EventDelegate
---@overload fun(list: EventDelegate[]|List<EventDelegate>, callback: fun(), oneShot?: boolean): EventDelegate
function EventDelegate.Add(list, entry) end

---@param list EventDelegate[]|List<EventDelegate>
---@param callback fun()
function EventDelegate.Set(list, callback) end

---@param list EventDelegate[]|List<EventDelegate>
---@param entry EventDelegate
---@return boolean
---@overload fun(list: EventDelegate[]|List<EventDelegate>, callback: fun()): boolean
function EventDelegate.Remove(list, entry) end

---Springs a panel's object towards a local position and moves its clip offset against it, so the clipped content scrolls smoothly; disables itself on arrival. Enabled means a spring is running.
---@class SpringPanel: Behaviour
---@field target Vector3
---@field strength number
---@field onFinished fun()
SpringPanel = {}

---Starts (or retargets) the spring on `go`; the finish callback is cleared.
---@param go SceneObject
---@param pos Vector3
---@param strength number
---@return SpringPanel
function SpringPanel.Begin(go, pos, strength) end

---Tweens the alpha of the widget or panel on the object.
---@class TweenAlpha: UITweener
---@field value number
---@field from number
---@field to number
TweenAlpha = {}

---@param go SceneObject
---@param duration number
---@param to number
---@return TweenAlpha
function TweenAlpha.Begin(go, duration, to) end

function TweenAlpha:SetStartToCurrentValue() end

function TweenAlpha:SetEndToCurrentValue() end

---Tweens the colour of the widget on the object.
---@class TweenColor: UITweener
---@field value Color
---@field from Color
---@field to Color
TweenColor = {}

---@param go SceneObject
---@param duration number
---@param to Color
---@return TweenColor
function TweenColor.Begin(go, duration, to) end

function TweenColor:SetStartToCurrentValue() end

function TweenColor:SetEndToCurrentValue() end

---Tweens the height of the widget on the object.
---@class TweenHeight: UITweener
---@field value number
---@field from number
---@field to number
TweenHeight = {}

---@param go SceneObject
---@param duration number
---@param to number
---@return TweenHeight
function TweenHeight.Begin(go, duration, to) end

function TweenHeight:SetStartToCurrentValue() end

function TweenHeight:SetEndToCurrentValue() end

---Tweens the local position.
---@class TweenPosition: UITweener
---@field value Vector3
---@field from Vector3
---@field to Vector3
TweenPosition = {}

---@param go SceneObject
---@param duration number
---@param to Vector3
---@return TweenPosition
function TweenPosition.Begin(go, duration, to) end

function TweenPosition:SetStartToCurrentValue() end

function TweenPosition:SetEndToCurrentValue() end

---Tweens the local rotation between two sets of angles.
---@class TweenRotation: UITweener
---@field value Vector3
---@field from Vector3
---@field to Vector3
TweenRotation = {}

---@param go SceneObject
---@param duration number
---@param to Vector3
---@return TweenRotation
function TweenRotation.Begin(go, duration, to) end

function TweenRotation:SetStartToCurrentValue() end

function TweenRotation:SetEndToCurrentValue() end

---Tweens the local scale.
---@class TweenScale: UITweener
---@field value Vector3
---@field from Vector3
---@field to Vector3
TweenScale = {}

---@param go SceneObject
---@param duration number
---@param to Vector3
---@return TweenScale
function TweenScale.Begin(go, duration, to) end

function TweenScale:SetStartToCurrentValue() end

function TweenScale:SetEndToCurrentValue() end

---Tweens the width of the widget on the object.
---@class TweenWidth: UITweener
---@field value number
---@field from number
---@field to number
TweenWidth = {}

---@param go SceneObject
---@param duration number
---@param to number
---@return TweenWidth
function TweenWidth.Begin(go, duration, to) end

function TweenWidth:SetStartToCurrentValue() end

function TweenWidth:SetEndToCurrentValue() end

---Sprite records over one texture (held by the sprite material). A data object: loaded from a bundle or the packaged resources ("atlas_….data.json") and referenced by asset name.
---@class UIAtlas: EngineObject
---@field spriteMaterial Material
---@field texture Texture (read-only)
---@field spriteList List<UISpriteData>
---@field pixelSize number
---@field premultipliedAlpha boolean (read-only) True when the material's shader draws premultiplied colours.
UIAtlas = {}

---@return UIAtlas
function UIAtlas.New() end

---An atlas made at run time, awakened as a loaded one is.
---@param name string
---@param material Material
---@param ... UISpriteData
---@return UIAtlas
function UIAtlas.Create(name, material, ...) end

---@param name string
---@return UISpriteData
function UIAtlas:GetSprite(name) end

---@param sprite UISpriteData
function UIAtlas:AddSprite(sprite) end

---Sprite names, in atlas order.
---@return List<string>
function UIAtlas:GetListOfSprites() end

---Makes every sprite drawn from this atlas fill again.
function UIAtlas:MarkAsChanged() end

---Runs the object's awakening; a failure is logged, never thrown.
---@param obj DataObject
function UIAtlas.Awaken(obj) end

---A widget drawn from a rectangle of a texture: simple, sliced (nine parts from the border), tiled or filled (horizontal, vertical or radial).
---@class UIBasicSprite: UIWidget
---@field MaxVertices number (read-only) Vertices one widget may produce; keeps bad sizes from exhausting memory.
---@field type UIBasicSprite.Type
---@field fillDirection UIBasicSprite.FillDirection
---@field fillAmount number
---@field invert boolean
---@field fillCenter boolean
---@field border Vector4 (read-only) Border in local units (left, bottom, right, top).
---@field pixelSize number (read-only) Local units per texel.
UIBasicSprite = {}

---A button: colours from `UIButtonColor`, sprites per state, and a click list.
---@class UIButton: UIButtonColor
---@field current UIButton
---@field normalSprite string
---@field hoverSprite string
---@field pressedSprite string
---@field disabledSprite string
---@field onClick List<EventDelegate> (read-only)
---@field isEnabled boolean
UIButton = {}

---Tints a target widget for hover, press and disabled states.
---@class UIButtonColor: Behaviour
---@field tweenTarget SceneObject
---@field hover Color
---@field pressed Color
---@field disabledColor Color
---@field duration number
---@field isEnabled boolean
---@field state UIButtonColor.State
---@field defaultColor Color The target's colour when nothing is happening.
UIButtonColor = {}

---@param s UIButtonColor.State
function UIButtonColor:SetState(s) end

---A drop target: items dropped on it (or on anything below it) move under `reparentTarget`, else under it.
---@class UIDragDropContainer: Behaviour
---@field reparentTarget Transform
---@field target Transform (read-only) The transform dropped items are moved under.
UIDragDropContainer = {}

---A widget that can be picked up and dropped: a drag (or a press held long enough, or a click when asked) lifts it under the drag-drop root; releasing it over a container moves it there, anywhere else it goes back. With `cloneOnDrag` a copy is dragged and the item stays.
---@class UIDragDropItem: Behaviour
---@field DragDepthRaise number (read-only) Depth added to the item's own panel while it is dragged, so it draws above the rest.
---@field draggedItems List<UIDragDropItem> (read-only) Items being dragged right now.
---@field restriction UIDragDropItem.Restriction
---@field clickToDrag boolean A click lifts the item; it then follows the pointer until the next press drops it.
---@field cloneOnDrag boolean
---@field pressAndHoldDelay number Seconds a press must be held before a press-and-hold drag starts.
---@field interactable boolean
---@field isDragging boolean (read-only)
UIDragDropItem = {}

---Lifts the item (or a copy of it, with `cloneOnDrag`).
function UIDragDropItem:StartDragging() end

---A copy of `original` beside it, in the same pose and default colour, that takes over `touch` when the touch pressed the original.
---@param original SceneObject
---@param touch UICamera.MouseOrTouch
---@return SceneObject
function UIDragDropItem.CopyForDrag(original, touch) end

---The original of a drag copy lets go: the touch stays current, the original is no longer pressed or hovered.
---@param original SceneObject
---@param touch UICamera.MouseOrTouch
function UIDragDropItem.HandOverTouch(original, touch) end

---Lifts a drag item above the rest: its own panel deeper by `DragDepthRaise`, under the drag-drop root when there is one, at local z 0, its position tween and spring stopped.
---@param item Component
function UIDragDropItem.Lift(item) end

---Drops the item on `surface` (none: back where it came from) when it is being dragged.
---@param surface SceneObject
function UIDragDropItem:StopDragging(surface) end

---A bitmap font: glyph rectangles (texels, origin top left) on one texture, or a dynamic engine font.
---@class UIFont: Behaviour
---@field material Material
---@field dynamicFont Font
---@field defaultSize number
---@field lineHeight number
---@field glyphs Dictionary<number, UIFont.Glyph> (read-only)
---@field isDynamic boolean (read-only)
---@field texture Texture (read-only)
---@field premultipliedAlpha boolean (read-only)
UIFont = {}

---A one-line text input shown through a label: selected by a press, it takes the frame's typed text at its caret, checks every character (its own kinds or a replaceable callback), keeps to a character limit, and tells its change and submit lists. Empty and unselected, it shows its default text.
---@class UIInput: Behaviour
---@field current UIInput The input whose change or submit list is running.
---@field selection UIInput The selected input, if any.
---@field label UILabel
---@field inputType UIInput.InputType
---@field validation UIInput.Validation
---@field characterLimit number Longest text in characters; 0 for no limit.
---@field activeTextColor Color
---@field onValidate fun(text: string, charIndex: number, addedChar: number): number Replaces the validation kinds when set.
---@field onChange List<EventDelegate> (read-only)
---@field onSubmit List<EventDelegate> (read-only)
---@field value string
---@field defaultText string Shown while the input is empty and not selected; by default the label's first text.
---@field defaultColor Color The label's colour while it shows the default text.
---@field cursorPosition number
---@field isSelected boolean
---@field ClearText function (registered by hand)
---@field SetLogic function (registered by hand)
---@field hasInvChar any (registered by hand)
UIInput = {}

---Sets the text, every character checked as if typed; with `notify` the change list runs on a change.
---@param text string
---@param notify? boolean
function UIInput:Set(text, notify) end

---Puts typed text in at the caret; control characters, refused characters and those past the limit are dropped.
---@param text string
function UIInput:Insert(text) end

---The character that enters the text, or '\0' when refused.
---@param text string
---@param pos number
---@param ch number
---@return number
function UIInput:Validate(text, pos, ch) end

---The built-in validation kinds.
---@param kind UIInput.Validation
---@param text string
---@param pos number
---@param ch number
---@return number
function UIInput.ValidateKind(kind, text, pos, ch) end

---Runs the submit list with this input as the current one.
function UIInput:Submit() end

---The label shows the value (starred for passwords) while there is one or the input is selected, else the default text.
function UIInput:UpdateLabel() end

---A text widget: a dynamic engine font or a bitmap font, colour markup, wrapping, overflow and shadow or outline.
---@class UILabel: UIWidget
---@field spacingX number
---@field spacingY number
---@field overflowWidth number
---@field text string
---@field trueTypeFont Font
---@field bitmapFont UIFont
---@field fontSize number
---@field overflowMethod UILabel.Overflow
---@field maxLineCount number
---@field supportEncoding boolean
---@field effectStyle UILabel.Effect
---@field effectColor Color
---@field effectDistance Vector2
---@field processedText string (read-only) The text as printed: wrapped and cut to the lines that fit.
---@field printedSize Vector2 (read-only) Size of the printed text in local units.
---@field material Material
---@field mainTexture Texture
---@field premultipliedAlpha boolean (read-only)
---@field GetByteIndexAtPosition function (registered by hand)
UILabel = {}

function UILabel:MarkAsChanged() end

---Wraps the text, shrinking it or resizing the widget as the overflow kind says.
function UILabel:ProcessText() end

function UILabel:MakePixelPerfect() end

---@param verts Vector3[]|List<Vector3>
---@param uvs Vector2[]|List<Vector2>
---@param cols Color32[]|List<Color32>
function UILabel:OnFill(verts, uvs, cols) end

---Sets up the shared text-printing state for this label's processed text (drop it with `Clear`).
function UILabel:SetupPrintingState() end

---Moves printed positions by the offset the fill places the text with (the pivot inside the rectangle).
---@param verts Vector3[]|List<Vector3>
---@param start number
function UILabel:ApplyOffset(verts, start) end

---Index into the processed text of the character nearest a world point, or −1.
---@param worldPos Vector3
---@return number
function UILabel:GetCharacterIndexAtPosition(worldPos) end

---Collects the widgets below it, orders them, batches them into draw calls and hands those to the engine's draw list each frame, clipped to its region when asked. Only what changed is refilled.
---@class UIPanel: UIRect
---@field RenderStepOrder number (read-only) Where the toolkit's drawing runs among the engine's render steps (before the draw step).
---@field sortingOrder number
---@field onClipMove fun(panel: UIPanel)
---@field widgets List<UIWidget> (read-only)
---@field drawCalls List<UIDrawCall> (read-only)
---@field list any (read-only) Live panels in drawing order.
---@field lastFillCount number (read-only) Widgets refilled in the last rebuild; for tests and tuning.
---@field lastWalkCount number (read-only) Widgets looked at in the last rebuild (none in a frame where nothing changed); for tests and tuning.
---@field depth number
---@field alpha number
---@field finalAlpha number (read-only)
---@field clipping UIDrawCall.Clipping
---@field hasClipping boolean (read-only)
---@field hasCumulativeClipping boolean (read-only)
---@field baseClipRegion Vector4 Region (centre x, centre y, width, height) in the panel's space, before the offset.
---@field finalClipRegion Vector4 (read-only) The region with the clip offset applied.
---@field clipOffset Vector2
---@field clipSoftness Vector2
---@field worldToLocal Matrix4x4 (read-only)
---@field width number (read-only) Width of the region the panel shows: its clip region's, or the screen's without clipping.
---@field height number (read-only) Height of the region the panel shows.
---@field anchorCamera Camera (read-only) The camera that draws the panel's layer, through which its screen-sized region is measured; none without an event camera.
---@field localCorners Array<Vector3> (read-only)
---@field worldCorners Array<Vector3> (read-only)
---@field BindPanel function (registered by hand)
UIPanel = {}

---How far content spanning `min`..`max` (panel space) must move to sit inside the clip region less its softness; content larger than the region must cover it instead.
---@param min Vector2
---@param max Vector2
---@return Vector3
function UIPanel:CalculateConstrainOffset(min, max) end

---Whether a world point lies inside this panel's clip region (always, without clipping).
---@param worldPos Vector3
---@return boolean
function UIPanel:IsVisible(worldPos) end

---@return number
function UIPanel:CalculateFinalAlpha() end

---The panel this transform draws in: the nearest enabled one at or above it, made on the top object when asked.
---@param t Transform
---@param createIfMissing boolean
---@return UIPanel
function UIPanel.Find(t, createIfMissing) end

---@param w UIWidget
function UIPanel:AddWidget(w) end

---@param w UIWidget
function UIPanel:RemoveWidget(w) end

---Asks for new batches in the next rebuild.
function UIPanel:RebuildAllDrawCalls() end

---Widget order: depth ascending, then widgets with a material before those without, larger second depth first, lower material id first. A stable sort keeps the rest in the order added.
---@param a UIWidget
---@param b UIWidget
---@return number
function UIPanel.CompareFunc(a, b) end

---Orders the widgets with a total key: depth, widgets with a material first, then each material by the largest second depth its widgets have at that depth (larger first), then the lower material id. Widgets sharing a material, and widgets without one, stay equal in the order added: a second depth only separates materials.
function UIPanel:SortWidgets() end

---Runs the widgets' update steps and refills, patches or rebatches what changed.
function UIPanel:UpdateSelf() end

---Where a widget's rectangle hangs from its transform, top-left 0 to bottom-right 8.
---@enum UIPivot
UIPivot = {
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}

---@param value number
---@return UIPivot
function UIPivot.IntToEnum(value) end

---A list of choices that opens below its widget with one label per item; picking one sets the value and notifies.
---@class UIPopupList: UIWidget
---@field localize fun(arg: string): string The application's fixed-word lookup for localised lists (none for a word it lacks); none shows the items as they are.
---@field current UIPopupList The open list, if any.
---@field items List<string> (read-only)
---@field itemData List<any> (read-only)
---@field onChange List<EventDelegate> (read-only)
---@field isLocalized boolean
---@field trueTypeFont Font
---@field bitmapFont UIFont
---@field fontSize number
---@field itemHeight number
---@field isOpen boolean (read-only)
---@field labels any (read-only)
---@field value string
---@field data any (read-only)
---@field InsertItem function (registered by hand)
---@field RemoveItemAt function (registered by hand)
---@field SetData function (registered by hand)
UIPopupList = {}

---@param text string
---@param data? any
function UIPopupList:AddItem(text, data) end

function UIPopupList:Clear() end

---Sets the selection; with `notify` the change list runs (only on a change).
---@param v string
---@param notify boolean
function UIPopupList:Set(v, notify) end

---The text shown for an item: localised when the flag is set.
---@param item string
---@return string
function UIPopupList:DisplayText(item) end

function UIPopupList:Show() end

function UIPopupList:Close() end

---What widgets and panels share: alpha, corners and anchoring of the four sides to other transforms.
---@class UIRect: Behaviour
---@field leftAnchor UIAnchorPoint (read-only)
---@field rightAnchor UIAnchorPoint (read-only)
---@field bottomAnchor UIAnchorPoint (read-only)
---@field topAnchor UIAnchorPoint (read-only)
---@field cachedTransform Transform (read-only)
---@field children any (read-only) The enabled rects that joined this one as their nearest rect above, in joining order.
---@field parentRect UIRect (read-only) The nearest rect above this one that it joined while enabled.
---@field alpha number
---@field localCorners Array<Vector3> (read-only) Corners bottom-left, top-left, top-right, bottom-right in local space.
---@field worldCorners Array<Vector3> (read-only) The same corners in world space.
---@field isAnchored boolean (read-only)
---@field canBeAnchored boolean (read-only)
---@field ChangeAnchor function (registered by hand)
UIRect = {}

---Own alpha times the alpha of the rects above it.
---@return number
function UIRect:CalculateFinalAlpha() end

function UIRect:ResetAnchors() end

---Anchors all four sides to `target`'s edges, offset in pixels.
---@param target Transform
---@param left number
---@param bottom number
---@param right number
---@param top number
function UIRect:SetAnchor(target, left, bottom, right, top) end

---Places the anchored sides again from their targets' current corners.
function UIRect:UpdateAnchors() end

---Moves the rect and its absolute anchor offsets together, so anchoring keeps the move.
---@param delta Vector2
function UIRect:MoveRect(delta) end

---The top of a widget tree: scales it so that its active height in design units fills the screen height, with its origin at the screen centre (one unit per design pixel). Flexible: the screen's own pixels (between a minimum and a maximum height). Constrained: the design size, fitted to the screen by its width, its height, both (all of it on screen) or neither (it covers the screen). ConstrainedOnMobiles: constrained on phones, flexible on the desktop.
---@class UIRoot: Behaviour
---@field defaultManualWidth number The design size roots made from now on start with: the game's once the run has read it.
---@field defaultManualHeight number The design size roots made from now on start with: the game's once the run has read it.
---@field scalingStyle UIRoot.Scaling
---@field manualWidth number
---@field manualHeight number
---@field minimumHeight number
---@field maximumHeight number
---@field fitWidth boolean Constrained: the design width fits the screen.
---@field fitHeight boolean Constrained: the design height fits the screen.
---@field list any (read-only)
---@field activeScaling UIRoot.Scaling (read-only) The style in effect here: phones take the constrained one, the desktop the flexible.
---@field activeHeight number (read-only) The height in design units the screen shows.
---@field pixelSizeAdjustment number (read-only) Design units per screen pixel: a pointer movement in pixels times this is a movement in widget units.
UIRoot = {}

---Without an event camera world units are screen pixels, so the root places itself on the screen.
function UIRoot:UpdateScale() end

---@param message string
---@param arg? any
function UIRoot.Broadcast(message, arg) end

---@enum UIRoot.Scaling
UIRoot.Scaling = {
    Flexible = 0,
    Constrained = 1,
    ConstrainedOnMobiles = 2,
}

---@param value number
---@return UIRoot.Scaling
function UIRoot.Scaling.IntToEnum(value) end

---Scrolls the widgets below a clipping panel: dragging moves the panel's object and its clip offset the other way, so the content slides under a fixed window. After release the content coasts on its momentum and is held within the panel, by a spring or at once.
---@class UIScrollView: Behaviour
---@field RestrictSpringStrength number (read-only) Strength of the spring that brings content back inside the panel.
---@field movement UIScrollView.Movement
---@field dragEffect UIScrollView.DragEffect
---@field restrictWithinPanel boolean
---@field disableDragIfFits boolean Content that fits inside the panel does not move.
---@field smoothDragStart boolean The drag starts where the pointer passed the drag threshold, so the content does not jump.
---@field scrollWheelFactor number
---@field momentumAmount number Share of the drag kept as momentum, in percent.
---@field dampenStrength number Per-millisecond decay of the momentum, in thousandths; kept inside (0, 1000).
---@field customMovement Vector2 Axis weights for `Custom`.
---@field contentPivotOffset Vector2 The content's position as drag amounts (0 top or left edge, 1 the other), used by `ResetPosition`.
---@field onDragStarted fun()
---@field onDragFinished fun()
---@field onMomentumMove fun()
---@field onStoppedMoving fun()
---@field list any (read-only) Enabled scroll views.
---@field panel UIPanel (read-only)
---@field isDragging boolean (read-only)
---@field currentMomentum Vector3
---@field bounds Bounds (read-only) The content's bounds in the scroll view's space, measured again after `InvalidateBounds`.
---@field canMoveHorizontally boolean (read-only)
---@field canMoveVertically boolean (read-only)
---@field shouldMoveHorizontally boolean (read-only) Whether the content is wider than the panel's window.
---@field shouldMoveVertically boolean (read-only) Whether the content is taller than the panel's window.
---@field ConstraintPivot function (registered by hand)
---@field MoveTo function (registered by hand)
UIScrollView = {}

---Asks for the content's bounds to be measured again (its children moved, grew or changed).
function UIScrollView:InvalidateBounds() end

---There are no scroll bars here; with `recalculateBounds` the bounds are measured again.
---@param recalculateBounds boolean
function UIScrollView:UpdateScrollbars(recalculateBounds) end

function UIScrollView:DisableSpring() end

---Brings the content back inside the panel along the allowed axes: by a spring unless `instant` or the drag effect has none. Answers whether it had to move.
---@param instant boolean
---@param horizontal? boolean
---@param vertical? boolean
---@return boolean
function UIScrollView:RestrictWithinBounds(instant, horizontal, vertical) end

---Moves the content by `relative` (local units); the clip offset moves against it.
---@param relative Vector3
function UIScrollView:MoveRelative(relative) end

---Moves the content by a world-space offset.
---@param absolute Vector3
function UIScrollView:MoveAbsolute(absolute) end

---Places the content by drag amounts (0..1 per axis: 0 shows its left or top edge, 1 its right or bottom edge), along the axes it can move.
---@param x number
---@param y number
---@param updateScrollbars boolean
function UIScrollView:SetDragAmount(x, y, updateScrollbars) end

---Measures the content again and shows it from its pivot edge (top left by default).
function UIScrollView:ResetPosition() end

---Measures the content again and keeps it within the panel at once.
function UIScrollView:UpdatePosition() end

---A press (true) or release (false) of the pointer over the content.
---@param pressed boolean
function UIScrollView:Press(pressed) end

---Follows the current touch while pressed.
function UIScrollView:Drag() end

---A wheel turn over the content, in notches; `scrollWheelFactor` multiplies it.
---@param delta number
function UIScrollView:Scroll(delta) end

---A widget drawn from a named sprite of an atlas.
---@class UISprite: UIBasicSprite
---@field atlas UIAtlas
---@field spriteName string
---@field isValid boolean (read-only)
---@field material Material
---@field mainTexture Texture
---@field shader Shader
---@field premultipliedAlpha boolean (read-only)
---@field pixelSize number (read-only)
---@field border Vector4 (read-only)
---@field minWidth number (read-only)
---@field minHeight number (read-only)
---@field drawingDimensions Vector4 (read-only) The drawn rectangle without the trimmed padding.
---@field BeginTimer function (registered by hand)
---@field EndTimer function (registered by hand)
UISprite = {}

---@return UISpriteData
function UISprite:GetAtlasSprite() end

---Sized to the sprite's texels (with padding) times the atlas's pixel size.
function UISprite:MakePixelPerfect() end

---@param verts Vector3[]|List<Vector3>
---@param uvs Vector2[]|List<Vector2>
---@param cols Color32[]|List<Color32>
function UISprite:OnFill(verts, uvs, cols) end

---A widget drawn from a whole texture (or a rectangle of it), optionally from a page of the runtime texture atlas while packed.
---@class UITexture: UIBasicSprite
---@field packer IUITexturePacker The runtime atlas; none means packing is off.
---@field texture Texture (read-only) The texture the widget's own pixels come from (never the atlas page).
---@field packTexture Texture (read-only)
---@field packMatrix UIPackMatrix (read-only)
---@field packable boolean
---@field mainTexture Texture
---@field material Material
---@field shader Shader
---@field premultipliedAlpha boolean (read-only)
---@field uvRect Rect
---@field border Vector4 (read-only) Border in texels (left, bottom, right, top).
---@field LoadAvatar function (registered by hand)
---@field UnLoadAvatar function (registered by hand)
UITexture = {}

---The atlas tells the widget where it draws from now.
---@param tex Texture
---@param matrix UIPackMatrix
function UITexture:OnPackTexture(tex, matrix) end

---@param tex Texture
---@return boolean
function UITexture:IsPackTex(tex) end

---@param value Vector4
function UITexture:SetBorder(value) end

function UITexture:MakePixelPerfect() end

---@param verts Vector3[]|List<Vector3>
---@param uvs Vector2[]|List<Vector2>
---@param cols Color32[]|List<Color32>
function UITexture:OnFill(verts, uvs, cols) end

---Moves a value from a start to an end over time: once, looping, back and forth, or forward and back once. Finishing runs the finish list and sends the finish message to the receiver.
---@class UITweener: Behaviour
---@field current UITweener The tweener whose finish notifications are running.
---@field method UITweener.Method
---@field style UITweener.Style
---@field animationCurve AnimationCurve
---@field ignoreTimeScale boolean
---@field useFixedUpdate boolean
---@field delay number
---@field duration number
---@field timeScale number
---@field steeperCurves boolean
---@field tweenGroup number
---@field onFinished List<EventDelegate> (read-only)
---@field eventReceiver SceneObject
---@field callWhenFinished string
---@field amountPerDelta number (read-only) Signed factor change per second (1/duration, 1000 for no duration).
---@field tweenFactor number
---@field direction number (read-only) +1 playing forward, −1 in reverse.
---@field ResetToInit function (registered by hand)
UITweener = {}

---Applies the easing to `factor` and updates the value.
---@param factor number
---@param isFinished boolean
function UITweener:Sample(factor, isFinished) end

function UITweener:SetStartToCurrentValue() end

function UITweener:SetEndToCurrentValue() end

function UITweener:PlayForward() end

function UITweener:PlayReverse() end

---Plays on from the current factor in the given direction.
---@param forward boolean
function UITweener:Play(forward) end

function UITweener:Toggle() end

---Back to the start of the current direction (factor 0 forward, 1 in reverse), sampled.
function UITweener:ResetToBeginning() end

---@param callback EventDelegate
function UITweener:AddOnFinished(callback) end

---@param callback EventDelegate
function UITweener:RemoveOnFinished(callback) end

---The base widget: a rectangle with depth, pivot, size and colour that fills quads into its geometry buffer when changed. Its panel batches the geometry into draw calls.
---@class UIWidget: UIRect
---@field secondDepth number Orders widgets of equal depth and different materials: larger first.
---@field boxCollider boolean Receives press, click, drag and the other pointer notifications (the widget acts as a collider).
---@field geometry UIGeometry (read-only)
---@field onPostFill fun(widget: UIWidget, bufferOffset: number, verts: List<Vector3>, uvs: List<Vector2>, cols: List<Color32>)
---@field panel UIPanel
---@field drawCall UIDrawCall
---@field minWidth number (read-only)
---@field minHeight number (read-only)
---@field pivot UIPivot
---@field pivotOffset Vector2 (read-only) The pivot as a fraction of the size, x from the left and y from the bottom.
---@field width number
---@field height number
---@field depth number
---@field color Color
---@field alpha number
---@field finalAlpha number (read-only) Own alpha times the panel's final alpha.
---@field material Material
---@field mainTexture Texture
---@field shader Shader
---@field premultipliedAlpha boolean (read-only)
---@field drawRegion Vector4
---@field drawingDimensions Vector4 (read-only) The rectangle drawn, (x0, y0, x1, y1) in local space, narrowed by the draw region.
---@field localCorners Array<Vector3> (read-only)
---@field worldCorners Array<Vector3> (read-only)
---@field hasVertices boolean (read-only)
---@field isOnlyWidgetInDrawCall boolean (read-only) True when its draw call holds this widget alone.
---@field isChanged boolean (read-only)
---@field BindColor function (registered by hand)
---@field BindDepth function (registered by hand)
---@field SetEnable function (registered by hand)
---@field depthCompare any (registered by hand)
UIWidget = {}

---@param pivot UIPivot
---@return Vector2
function UIWidget.GetPivotOffset(pivot) end

---@param w number
---@param h number
function UIWidget:SetDimensions(w, h) end

---@return number
function UIWidget:CalculateFinalAlpha() end

---Asks for a new fill in the next rebuild.
function UIWidget:MarkAsChanged() end

---Marks this widget and every widget below it.
function UIWidget:MarkAsChangedIncludingChildren() end

---Per-frame step, run by the panel before it rebuilds.
function UIWidget:OnUpdate() end

function UIWidget:MakePixelPerfect() end

---Finds the panel above this widget, or makes one on the top object, and joins it.
---@return UIPanel
function UIWidget:CreatePanel() end

---Leaves the panel so that the next rebuild places it again.
function UIWidget:RemoveFromPanel() end

---Panel-relative layer test: a widget on another layer than its panel is moved to the panel's layer.
function UIWidget:CheckLayer() end

---Fills quads (four corners each) in local space.
---@param verts Vector3[]|List<Vector3>
---@param uvs Vector2[]|List<Vector2>
---@param cols Color32[]|List<Color32>
function UIWidget:OnFill(verts, uvs, cols) end

-- Toolkit Effects ----------------------------------------------------------------

---One image (a texture, an atlas sprite or one character of a dynamic font) drawn as a grid of cells whose corner points can move and follow key-frame tracks at 60 frames a second, so the image bends like cloth; with an optional shadow or outline copy and a vertical gradient.
---@class NUICloth: UIWidget
---@field loop boolean
---@field playScale number
---@field playOnAwake boolean
---@field HasAnimation boolean (read-only)
---@field sepX number
---@field sepY number
---@field points Array<Vector3> (read-only)
---@field totalPlayTime number
---@field res EngineObject
---@field value string
---@field fontSize number
---@field applyGradient boolean
---@field gradientTop Color
---@field gradientBottom Color
---@field effectStyle UILabel.Effect
---@field effectColor Color
---@field effectDistance Vector2
---@field spriteData UISpriteData (read-only)
---@field packable boolean
---@field texture Texture (read-only)
---@field material Material
---@field mainTexture Texture
---@field shader Shader
NUICloth = {}

function NUICloth:Play() end

function NUICloth:Pause() end

function NUICloth:Stop() end

---A fresh rest grid, row by row from the bottom; the animation goes with the old one.
function NUICloth:RebuildMesh() end

function NUICloth:CreatAnimation() end

function NUICloth:DeleteAnimation() end

---@param index number
---@return NUICloth.PointFrame
function NUICloth:GetKeyFrame(index) end

---@param index number
---@param frame number
---@param position Vector3
function NUICloth:AddKeyFrame(index, frame, position) end

---@param index number
---@param frame number
function NUICloth:DeleteKeyFrame(index, frame) end

function NUICloth:MakePixelPerfect() end

---One grid point's key-frame track: positions in the grid's normalised space at ascending frame numbers.
---@class NUICloth.PointFrame
---@field mIndex number
---@field mDefPos Vector3
---@field mPoints Array<Vector3>
---@field mFrames Array<number>
---@field mCount number
---@field Index number (read-only)
---@field Count number (read-only)
NUICloth.PointFrame = {}

---@return NUICloth.PointFrame
function NUICloth.PointFrame.New() end

---@param frame number
---@param position Vector3
function NUICloth.PointFrame:SetFramePoint(frame, position) end

---@param frame number
function NUICloth.PointFrame:DeleteFrame(frame) end

---@param frame number
function NUICloth.PointFrame:DeleteFrameAfter(frame) end

---@param frame number
---@return Vector3?
function NUICloth.PointFrame:GetFramePoint(frame) end

function NUICloth.PointFrame:ClearFrame() end

---@param frame number
---@return Vector3
function NUICloth.PointFrame:SampleFrame(frame) end

---@return string
function NUICloth.PointFrame:ToString() end

---A texture widget drawn as a ladder of quads through an editable list of points given in the widget's normalised space ((0, 0) lower left, (1, 1) upper right).
---@class NUIMeshTexture: UITexture
---@field points Array<Vector2>
---@field pointCount number (read-only)
NUIMeshTexture = {}

function NUIMeshTexture:AddNewPoiint() end

---@param index number
function NUIMeshTexture:RemovePoint(index) end

---@param index number
---@return Vector2
function NUIMeshTexture:GetPoint(index) end

---@param index number
---@param local_ Vector2
function NUIMeshTexture:SetPoint(index, local_) end

---The particle system as a toolkit widget: the same core as the canvas one, its quads appended to the toolkit's fill lists, drawn with the toolkit's material, shader and draw calls.
---@class NUIParticle: UIWidget
---@field isActualBounds boolean When set, the corners are the box of the last drawn vertices instead of the widget's size.
---@field system ParticleCore (read-only)
---@field canBeAnchored boolean (read-only)
---@field localCorners Array<Vector3> (read-only)
---@field worldCorners Array<Vector3> (read-only)
---@field mainTexture Texture
---@field texture Texture (read-only)
---@field material Material
---@field shader Shader
---@field packable boolean
---@field assetFieldName string (read-only)
---@field flip UIEffectFlip
---@field isStretched boolean
---@field lengthScale number
---@field speedScale number
---@field duration number
---@field loop boolean
---@field ignoreTimeScale boolean
---@field startDelay number
---@field startLifetime ParticleFloat
---@field startSpeed ParticleFloat
---@field startSize ParticleFloat
---@field startRotation ParticleFloat
---@field startColor ParticleColor
---@field gravityModifier number
---@field inheritVelocity number
---@field Relative Transform
---@field playOnAwake boolean
---@field autoDestroy boolean
---@field maxParticles number
---@field enableEmission boolean
---@field isEmitCurveRate boolean
---@field emissionRateConst number
---@field emissionRate AnimationCurve
---@field burstsTime Array<number>
---@field burstsParticles Array<number>
---@field hasShape boolean
---@field shape ParticleEmitShape
---@field hasVelocityByLife boolean
---@field velocityByLife Array<ParticleFloat> (read-only)
---@field hasLimitVelocityByLife boolean
---@field limitVelocityByLife Array<ParticleFloat> (read-only)
---@field limitVelocityDampen number
---@field hasForceByLife boolean
---@field forceRandomize boolean
---@field forceByLife Array<ParticleFloat> (read-only)
---@field hasColorByLife boolean
---@field colorByLife ParticleColor
---@field hasSizeByLife boolean
---@field sizeByLife ParticleFloat
---@field hasRotationByLife boolean
---@field rotationByLife ParticleFloat
---@field hasFrameAnimation boolean
---@field tilesX number
---@field tilesY number
---@field cycles number
---@field frameOverLifeTime ParticleFloat
---@field hasSwirl boolean
---@field swirlCenter Vector3
---@field swirlAxis Vector3
---@field swirlRadius number
---@field swirlAngularSpeed number
---@field swirlSuckSpeed number
---@field swirlDampen number
---@field Particles any (read-only)
---@field particleCount number (read-only)
---@field localToRelative Matrix4x4 (read-only)
---@field relativeToLocal Matrix4x4 (read-only)
---@field time number (read-only)
---@field isPlaying boolean (read-only)
---@field isPaused boolean (read-only)
---@field isStopped boolean (read-only)
NUIParticle = {}

---@param tex Texture
---@param m2d Matrix2D
function NUIParticle:OnPackTexture(tex, m2d) end

---@param field string
---@param from EngineObject
---@param to EngineObject
---@return boolean
---@return EngineObject from
function NUIParticle:OnApplyAsset(field, from, to) end

---@param withChild boolean
function NUIParticle:FlipHorizontal(withChild) end

---@param verts Vector3[]|List<Vector3>
---@param uvs Vector2[]|List<Vector2>
---@param cols Color32[]|List<Color32>
function NUIParticle:OnFill(verts, uvs, cols) end

---@param withChildren? boolean
function NUIParticle:Play(withChildren) end

---@param withChildren? boolean
function NUIParticle:Pause(withChildren) end

---@param withChildren? boolean
function NUIParticle:Stop(withChildren) end

---@param withChildren? boolean
function NUIParticle:Replay(withChildren) end

---@param withChildren? boolean
function NUIParticle:Clear(withChildren) end

---Makes up to `count` particles now; children get the count that fitted here.
---@param count number
---@param withChildren? boolean
function NUIParticle:Emit(count, withChildren) end

---One step of `t` seconds, the registered child widgets first; at most one per frame.
---@param t number
---@param withChildren? boolean
function NUIParticle:Simulate(t, withChildren) end

---@param x Particle
---@param y Particle
---@return number
function NUIParticle.SortParticles(x, y) end

---@param min number
---@param max number
---@return number
function NUIParticle.RandomFloat(min, max) end

---@class NUIParticle.EmitShape: ParticleEmitShape
---@field style NUIParticle.ShapeStyle
NUIParticle.EmitShape = {}

---@return NUIParticle.EmitShape
function NUIParticle.EmitShape.New() end

---@class NUIParticle.P_Color: ParticleColor
---@field style NUIParticle.ValueStyle
NUIParticle.P_Color = {}

---@return NUIParticle.P_Color
---@overload fun(color: Color): NUIParticle.P_Color
function NUIParticle.P_Color.New() end

---@class NUIParticle.P_Float: ParticleFloat
---@field style NUIParticle.ValueStyle
NUIParticle.P_Float = {}

---@return NUIParticle.P_Float
---@overload fun(value: number): NUIParticle.P_Float
function NUIParticle.P_Float.New() end

---@enum NUIParticle.ShapeStyle
NUIParticle.ShapeStyle = {
    Sphere = 0,
    HemiSphere = 1,
    Cone = 2,
    Box = 3,
    Ellipsoid = 4,
}

---@param value number
---@return NUIParticle.ShapeStyle
function NUIParticle.ShapeStyle.IntToEnum(value) end

---Declared for editor data; nothing reads it.
---@enum NUIParticle.SimulationSpace
NUIParticle.SimulationSpace = {
    Local = 0,
    World = 1,
}

---@param value number
---@return NUIParticle.SimulationSpace
function NUIParticle.SimulationSpace.IntToEnum(value) end

---@enum NUIParticle.ValueStyle
NUIParticle.ValueStyle = {
    Const = 0,
    Curve = 1,
    RandomTwoConstants = 2,
    RandomTwoCurves = 3,
}

---@param value number
---@return NUIParticle.ValueStyle
function NUIParticle.ValueStyle.IntToEnum(value) end

---A colour parameter: a constant, a gradient over life, or a random blend between two of either.
---@class ParticleColor
---@field style ParticleValueStyle
---@field min Color
---@field max Color
---@field minCurve Gradient
---@field maxCurve Gradient
ParticleColor = {}

---@return ParticleColor
---@overload fun(color: Color): ParticleColor
function ParticleColor.New() end

---@param t number
---@return Color
function ParticleColor:Evaluate(t) end

---Where particles are born and which way they start. `emitFrom` picks the variant of a shape (volume, surface, edge); the shape's own frame is turned by `rotation` and moved to `center`.
---@class ParticleEmitShape
---@field style ParticleShapeStyle
---@field emitFrom number
---@field box Vector3 Full extents of the box or ellipsoid.
---@field randomDirection boolean
---@field rotation Quaternion
---@field center Vector3
---@field angle number Cone opening in degrees, 0..90.
---@field radius number At least 0.01.
---@field length number Cone length, at least 0.
ParticleEmitShape = {}

---@return ParticleEmitShape
function ParticleEmitShape.New() end

---Sets a new particle's start direction (in `velocity`) and position.
---@param velocity Vector3
---@param position Vector3
---@return Vector3 velocity
---@return Vector3 position
function ParticleEmitShape:Emit(velocity, position) end

---A float parameter: a constant, a curve over life, or a random pick between two of either.
---@class ParticleFloat
---@field style ParticleValueStyle
---@field min number
---@field max number
---@field minCurve AnimationCurve
---@field maxCurve AnimationCurve
ParticleFloat = {}

---@return ParticleFloat
---@overload fun(value: number): ParticleFloat
function ParticleFloat.New() end

---The value at life fraction `t`; random styles draw from the engine-side sequence.
---@param t number
---@return number
function ParticleFloat:Evaluate(t) end

---As `Evaluate`, drawing from the shared particle sequence instead.
---@param t number
---@return number
function ParticleFloat:EvaluateRandom(t) end

---The volume particles are born in.
---@enum ParticleShapeStyle
ParticleShapeStyle = {
    Sphere = 0,
    HemiSphere = 1,
    Cone = 2,
    Box = 3,
    Ellipsoid = 4,
}

---@param value number
---@return ParticleShapeStyle
function ParticleShapeStyle.IntToEnum(value) end

---Declared for editor data; the simulation always runs in the relative space.
---@enum ParticleSimulationSpace
ParticleSimulationSpace = {
    Local = 0,
    World = 1,
}

---@param value number
---@return ParticleSimulationSpace
function ParticleSimulationSpace.IntToEnum(value) end

---How a particle parameter is evaluated over a particle's life.
---@enum ParticleValueStyle
ParticleValueStyle = {
    Const = 0,
    Curve = 1,
    RandomTwoConstants = 2,
    RandomTwoCurves = 3,
}

---@param value number
---@return ParticleValueStyle
function ParticleValueStyle.IntToEnum(value) end

---The texture flip of the toolkit widgets; the values of the canvas flip. Each widget says how it reads them.
---@enum UIEffectFlip
UIEffectFlip = {
    Nothing = 0,
    Left = 1,
    Right = 2,
    Horizontally = 3,
    Vertically = 4,
    Both = 5,
}

---@param value number
---@return UIEffectFlip
function UIEffectFlip.IntToEnum(value) end

---Breaks a toolkit widget into pieces: Detonate flies the cells of a jittered grid away, Elimination shrinks and fades the cells of a regular grid one after another.
---@class WidgetEffect: Behaviour
---@field method WidgetEffect.Method
---@field widget UIWidget
---@field elimination number
---@field eliminationTime number
---@field sepX number
---@field sepY number
---@field lost number
---@field minMomentum number
---@field maxMomentum number
---@field playOnAwake boolean
---@field destroyWidget boolean
---@field onFinished fun(obj: WidgetEffect) Run when the effect ends. A script function replaced here, or held when the effect is destroyed, is released at once.
WidgetEffect = {}

---@param widget UIWidget
---@param sepX number
---@param sepY number
---@param delay? number
---@param destroyWidget? boolean
---@param minMomentum? number
---@param maxMomentum? number
---@param lost? number
---@return WidgetEffect
---@overload fun(self: WidgetEffect)
function WidgetEffect.Detonate(widget, sepX, sepY, delay, destroyWidget, minMomentum, maxMomentum, lost) end

---@param widget UIWidget
---@param sepX number
---@param sepY number
---@param delay? number
---@param destroyWidget? boolean
---@param time? number
---@param method? number
---@param lost? number
---@return WidgetEffect
---@overload fun(self: WidgetEffect)
function WidgetEffect.Elimination(widget, sepX, sepY, delay, destroyWidget, time, method, lost) end

---@enum WidgetEffect.Method
WidgetEffect.Method = {
    Detonate = 0,
    Elimination = 1,
}

---@param value number
---@return WidgetEffect.Method
function WidgetEffect.Method.IntToEnum(value) end

-- Toolkit Views ----------------------------------------------------------------

---Moves a scroll view so that its background covers the screen rectangle when larger than it, and stays inside it when smaller, whenever the scroll view's panel moves its clipping.
---@class ClampBackgroundView: Behaviour
---@field scrollView UIScrollView
---@field background Transform
---@field scale number
ClampBackgroundView = {}

---A self-contained carousel of its direct children about one local axis: dragging any child turns the circle; children face the viewer, shrink with distance, darken when turned away and are drawn nearest on top; after release the circle coasts, snaps to a child or stops.
---@class DragRotationView: Behaviour
---@field dragScale number
---@field posOffset number
---@field widgetDepthOffset number
---@field onStopMove fun() Called when a coasting or snapping turn comes to rest unpressed.
---@field Trans Transform (read-only)
---@field IsDrag boolean (read-only)
---@field IsPressed boolean (read-only)
---@field isRotating boolean (read-only) True while the momentum is above 0 (a turn towards negative angles reads false).
---@field Angle number
---@field Radius number
---@field FocalLength number
---@field Axis DragRotationView.ViewAxis
---@field Effect DragRotationView.DragEffect
---@field MomentumAmount number
---@field CurIndex number The child at the front; writing snaps to the child at that position of the (depth-ordered) list.
DragRotationView = {}

---Lays the direct children out again on the circle, ordered by name.
function DragRotationView:CheckChilds() end

---A press (true) or release (false) of one of the children.
---@param child Transform
---@param pressed boolean
function DragRotationView:OnPress(child, pressed) end

---A drag of a child by `delta` turns the circle and builds momentum.
---@param delta Vector2
function DragRotationView:Drag(delta) end

---Starts a snap that brings `child` to the front.
---@param child Transform
function DragRotationView:AlignChild(child) end

---@enum DragRotationView.DragEffect
DragRotationView.DragEffect = {
    None = 0,
    Align = 1,
    Momentum = 2,
}

---@param value number
---@return DragRotationView.DragEffect
function DragRotationView.DragEffect.IntToEnum(value) end

---@enum DragRotationView.ViewAxis
DragRotationView.ViewAxis = {
    X = 0,
    Y = 1,
    Z = 2,
}

---@param value number
---@return DragRotationView.ViewAxis
function DragRotationView.ViewAxis.IntToEnum(value) end

---Fills a carousel from a script and tells it of alignment and drags, through methods of the bound table named by its settings.
---@class LuaRotationViewHolder: Behaviour
---@field transferView boolean When true, the carousel is passed to the script method first.
---@field onItemInit string
---@field onItemAlign string
---@field onDragStarted string
---@field onDragFinished string
---@field luaCmp LuaCmp
LuaRotationViewHolder = {}

---Fills a recycling list view from a script: every holder call goes to a method of the bound table, named by its settings.
---@class LuaWrapViewHolder: Behaviour
---@field transferView boolean When true, the view is passed to the script method first.
---@field onItemInit string
---@field onItemAlign string
---@field onRequestCount string
---@field luaCmp LuaCmp
LuaWrapViewHolder = {}

---A carousel: lays the active children of its object out evenly on a ring about an axis, turns the ring by drags, scrolls and momentum, scales items by perspective, fades them by a curve of their angle, orders their depths by distance, and binds item objects to data entries through a holder, more entries than objects when the ring wraps.
---@class NUIRotationView: Behaviour
---@field smoothDragStart boolean A drag takes its first pointer sample at its first step instead of at the press.
---@field momentum number How much of each drag step turns into momentum; 0 gives none.
---@field dampenStrength number Momentum lost per millisecond, in thousandths.
---@field dragScale number
---@field scrollFactor number Momentum added per unit of scroll; 0 ignores scrolling.
---@field axis Vector3
---@field orginAngle number
---@field radius number
---@field alignItem boolean
---@field alignItemIndex number (read-only)
---@field holder IRotationViewHolder
---@field realCount number
---@field faceFront boolean
---@field scaleFactor number
---@field wrapAngle number
---@field depthBase number
---@field depthSpace number
---@field alphaCure AnimationCurve
---@field shouldRotate boolean (read-only) At least two items, a radius and an axis: only then do input and momentum turn the ring.
---@field isDragging boolean (read-only)
---@field currentMomentum number
---@field orginPos Vector3 (read-only) The point of the ring nearest the viewer (who looks along +z), in local space.
---@field SpringDampen function (registered by hand)
---@field items any (registered by hand)
NUIRotationView = {}

---Collects the active children again, sorted by name, and starts from ring angle 0.
function NUIRotationView:Reset() end

---Places slot j on the ring at the front point turned by orginAngle − j·φ about the axis.
function NUIRotationView:RePositionItem() end

---Turns the ring by `angle` degrees and applies scale, alpha, depth and bindings.
---@param angle number
function NUIRotationView:Rotate(angle) end

---The item object showing real index `index`, or none outside the window.
---@param index number
---@return Transform
function NUIRotationView:GetItem(index) end

---Snaps the ring so that a real index (or, for a negative one, the nearest item) rests at the front.
---@param index number
---@param instant boolean
function NUIRotationView:AlignItem(index, instant) end

---A press (true) or release (false) over the carousel.
---@param pressed boolean
function NUIRotationView:Press(pressed) end

---Turns the ring so that the ring point under the pointer follows it.
function NUIRotationView:Drag() end

---A wheel turn adds momentum (replacing momentum of the other sign).
---@param delta number
function NUIRotationView:Scroll(delta) end

---The toolkit's recycling grid: a long list of data items shown by a small ring of item objects laid out by line and column under a clipping panel, driven by the panel's clip moves, with an invisible bounds widget that gives the scroll view the extent of all the data, and snapping through the scroll view's momentum or the spring panel.
---@class NUIWrapGrid: Behaviour
---@field orginAlign NUIWrapGrid.Align
---@field orginOffset Vector2
---@field isHorizontal boolean
---@field gridWidth number
---@field gridHeight number
---@field gridCountPerLine number
---@field addItemWaitTime number Pacing of item work, in seconds (the grid and the table each say what 0 and below mean).
---@field holderData any A free slot for the holder's or a script's own data; the view never reads it.
---@field requestTimeOut number Seconds to wait for data the holder promised.
---@field animateSmoothly boolean Fade and slide items when they are hidden or moved.
---@field itemPrefab ObjectTemplate
---@field itemCacheSize number
---@field holder IWrapViewHolder
---@field needReset boolean
---@field itemCount number (read-only)
---@field viewEnd number (read-only)
---@field realCount number
---@field waitTime number
---@field cullItem boolean
---@field alignItem boolean
---@field alignOne boolean
---@field alignOffset number
---@field alignItemIndex number (read-only)
---@field items any (registered by hand)
---@field luaCmp any (registered by hand)
---@field onItemAlign any (registered by hand)
---@field onItemInit any (registered by hand)
---@field onRequestCount any (registered by hand)
---@field transferView any (registered by hand)
NUIWrapGrid = {}

---@param index number
---@overload fun(self: NUIWrapGrid, index: number, count: number)
---@overload fun(self: NUIWrapGrid, target: Transform)
function NUIWrapGrid:Insert(index) end

function NUIWrapGrid:Reset() end

function NUIWrapGrid:Dispose() end

---The panel's clip region moved (a scroll): follow it with the window.
---@param p UIPanel
function NUIWrapGrid:OnMove(p) end

---The scroll view's drag finished: snap onto the nearest item.
function NUIWrapGrid:OnAlignItem() end

---Moves every live window item to its position, sliding when animating smoothly.
function NUIWrapGrid:RePositonAllItem() end

---Places data index 0 by the alignment against the unscrolled view, then adds the offset.
function NUIWrapGrid:ResetOrgin() end

---Sizes the invisible bounds widget over every data item, so the scroll view sees the whole extent.
function NUIWrapGrid:CheckBounds() end

---Scrolls so that the line of `index` rests on the view centre (less the align offset); a negative index snaps to the item nearest where the scroll view's momentum would stop.
---@param index number
---@param instant boolean
function NUIWrapGrid:AlignItem(index, instant) end

---@param index number
---@overload fun(self: NUIWrapGrid, index: number, count: number)
---@overload fun(self: NUIWrapGrid, item: SceneObject): boolean
function NUIWrapGrid:Remove(index) end

---@param index number
---@return SceneObject
function NUIWrapGrid:GetItem(index) end

---@param index number
function NUIWrapGrid:InitItem(index) end

function NUIWrapGrid:InitAllItem() end

---@enum NUIWrapGrid.Align
NUIWrapGrid.Align = {
    None = 0,
    Head = 1,
    Center = 2,
    Tail = 3,
}

---@param value number
---@return NUIWrapGrid.Align
function NUIWrapGrid.Align.IntToEnum(value) end

---The toolkit's recycling list of items of differing heights: a single column in which each item is measured after its holder filled it and stacked against its shown neighbour with a gap; the window grows one item at a time in the direction the measured items leave uncovered.
---@class NUIWrapTable: Behaviour
---@field upDirection boolean
---@field inactive boolean
---@field cellAlign NUIWrapGrid.Align
---@field padding Vector2
---@field alignItem boolean The table does not snap: stored only.
---@field alignItemIndex number (read-only) Always the stored −1 after a reset.
---@field addItemWaitTime number Pacing of item work, in seconds (the grid and the table each say what 0 and below mean).
---@field holderData any A free slot for the holder's or a script's own data; the view never reads it.
---@field requestTimeOut number Seconds to wait for data the holder promised.
---@field animateSmoothly boolean Fade and slide items when they are hidden or moved.
---@field itemPrefab ObjectTemplate
---@field itemCacheSize number
---@field holder IWrapViewHolder
---@field needReset boolean
---@field itemCount number (read-only)
---@field viewEnd number (read-only)
---@field realCount number
---@field waitTime number
---@field cullItem boolean
---@field alignOne boolean
---@field alignOffset number
---@field items any (registered by hand)
---@field luaCmp any (registered by hand)
---@field onItemAlign any (registered by hand)
---@field onItemInit any (registered by hand)
---@field onRequestCount any (registered by hand)
---@field transferView any (registered by hand)
NUIWrapTable = {}

---The table does not snap.
---@param index number
---@param instant boolean
function NUIWrapTable:AlignItem(index, instant) end

function NUIWrapTable:Reset() end

function NUIWrapTable:Dispose() end

---@param index number
---@overload fun(self: NUIWrapTable, index: number, count: number)
---@overload fun(self: NUIWrapTable, item: SceneObject): boolean
function NUIWrapTable:Remove(index) end

---@param index number
---@return SceneObject
function NUIWrapTable:GetItem(index) end

---@param index number
function NUIWrapTable:InitItem(index) end

function NUIWrapTable:InitAllItem() end

---@param index number
---@overload fun(self: NUIWrapTable, index: number, count: number)
function NUIWrapTable:Insert(index) end

---Pins its object to a side or corner of the screen, in the design space of its parent (local mode) or through the camera's viewport. The design space stretches along one axis to cover a screen of another aspect; the shared values are recomputed once after any change.
---@class SelfAnchor: Behaviour
---@field ScreenWidth number
---@field ScreehHeight number
---@field screenOffset Vector4
---@field zoomX number (read-only)
---@field zoomY number (read-only)
---@field side Vector4 (read-only)
---@field localSide Vector4 (read-only)
---@field localLeft number (read-only)
---@field localBottom number (read-only)
---@field localRight number (read-only)
---@field localTop number (read-only)
---@field pivot UIPivot
---@field localAnchor boolean
---@field offset Vector3
---@field updateOnTransChanged boolean
SelfAnchor = {}

-- Toolkit Widget ----------------------------------------------------------------

---Shows a picture fetched from a web address (a player's avatar) in the toolkit texture widget on its object. All loaders share one cache of downloads keyed by address; an entry no live loader uses is freed on request after 180 s of disuse. Falls back to the default avatar, shows the loading spinner after half a second and fades the picture in and out.
---@class AvatarLoader: Behaviour
---@field uiTexture UITexture (read-only)
---@field texture Texture (read-only)
---@field isAlive boolean (read-only)
---@field process number (read-only)
---@field isDone boolean (read-only)
---@field isTimeOut boolean (read-only)
---@field processMsg string (read-only)
AvatarLoader = {}

---@param tex UITexture
---@param url string
---@param loadDefault boolean
---@param useAnim boolean
---@return AvatarLoader
function AvatarLoader.LoadAvatar(tex, url, loadDefault, useAnim) end

---@param tex UITexture
function AvatarLoader.UnLoadAvatar(tex) end

---@param force boolean
function AvatarLoader.Release(force) end

---@param url string
function AvatarLoader:Load(url) end

function AvatarLoader:Dispose() end

---A row (or column) of equal slots from one toolkit atlas: the first `Count` with the front sprite, the last `ExtendCount` with the extend sprite, the rest with the back sprite. All icons share one scale, the one at which the largest sprite fills the widget across.
---@class NUIRepeat: UIWidget
---@field atlas UIAtlas
---@field arrangement NUIRepeat.Arrangement
---@field Spacing number
---@field backSpriteName string
---@field frontSpriteName string
---@field extendSpriteName string
---@field backColor Color
---@field frontColor Color
---@field extendColor Color
---@field Count number
---@field ExtendCount number
---@field TotalCount number
---@field material Material (read-only)
---@field mainTexture Texture
NUIRepeat = {}

function NUIRepeat:UVChange() end

function NUIRepeat:MakePixelPerfect() end

---@enum NUIRepeat.Arrangement
NUIRepeat.Arrangement = {
    Horizontal = 0,
    Vertical = 1,
}

---@param value number
---@return NUIRepeat.Arrangement
function NUIRepeat.Arrangement.IntToEnum(value) end

---A cooldown on a sprite: a copy of it drains away over a time (radially for simple and filled sprites, by alpha otherwise) while the sprite's button is disabled.
---@class NUISpriteTimer: Behaviour
NUISpriteTimer = {}

---@param sprite UISprite
---@param time number
---@param passTime number
function NUISpriteTimer.Begin(sprite, time, passTime) end

---@param cmp Component
---@overload fun(self: NUISpriteTimer)
function NUISpriteTimer.End(cmp) end

---The trail as a toolkit widget: a ribbon behind its own moving transform, drawn as separate quads from a texture (which may come from the runtime atlas) or a named sprite of a toolkit atlas.
---@class NUITrail: UIWidget
---@field isActualBounds boolean
---@field canBeAnchored boolean (read-only)
---@field res EngineObject
---@field spriteName string
---@field packable boolean
---@field texture Texture (read-only)
---@field mainTexture Texture
---@field material Material
---@field shader Shader
---@field flip UIEffectFlip
---@field Relative Transform
---@field StartWidth number
---@field EndWidth number
---@field LifeTime number
---@field MinVertexDistance number
---@field localCorners Array<Vector3> (read-only)
---@field worldCorners Array<Vector3> (read-only)
NUITrail = {}

function NUITrail:Clear() end

---Fills the asset field of the toolkit widget on its object with an asset loaded by name (a sprite's atlas, a texture widget's texture, a label's font, or the field a widget names), and optionally its material. Shows the loading spinner for loads longer than half a second, the default texture where none came, and fades the widget out and in around a change.
---@class NUIWidgetLoader: AssetLoader
---@field target UIWidget (read-only)
---@field async boolean
---@field showDefault boolean
---@field showLoading boolean
---@field smoothly boolean
---@field assetName string (read-only)
---@field asset Asset (read-only)
---@field material Material (read-only)
---@field texture Texture (read-only) The loaded texture; the default texture where the asset gave none and `showDefault` is set.
---@field process number (read-only)
---@field isDone boolean (read-only)
---@field isTimeOut boolean (read-only)
---@field processMsg string (read-only)
NUIWidgetLoader = {}

---@param w UIWidget
---@return boolean
function NUIWidgetLoader.ValidWidget(w) end

---@param name string
function NUIWidgetLoader:Load(name) end

---@param name string
function NUIWidgetLoader:LoadMaterial(name) end

---@param asset Asset
---@return boolean
function NUIWidgetLoader:Contains(asset) end

function NUIWidgetLoader:Dispose() end

---Fades the alpha of the widget or panel on its object (else its sprite renderer, light, renderer material, or the first toolkit rect below it) and hides the object when a fade-out ends at 0.
---@class TweenFade: UITweener
---@field from number
---@field to number
---@field value number
TweenFade = {}

---@param go SceneObject
---@param show boolean
---@param duration number
---@param delay? number
---@return TweenFade
function TweenFade.Begin(go, show, duration, delay) end

function TweenFade:SetStartToCurrentValue() end

function TweenFade:SetEndToCurrentValue() end

---Moves its object between an "in" and an "out" position, and hides it once it has moved out.
---@class TweenMove: UITweener
---@field inPos Vector3
---@field outPos Vector3
---@field worldSpace boolean
---@field cachedTransform Transform (read-only)
---@field value Vector3
TweenMove = {}

---Moves in (from the out position) or out; an inactive object is shown before it moves in.
---@param go SceneObject
---@param isIn boolean
---@param duration number
---@param delay? number
---@return TweenMove
function TweenMove.Begin(go, isIn, duration, delay) end

function TweenMove:SetStartToCurrentValue() end

function TweenMove:SetEndToCurrentValue() end

---A bar that shows a value from 0 to 1 on its foreground widget: a filled sprite takes the value as its fill amount, any other widget draws that share of its rectangle from the left.
---@class UIProgressBar: Behaviour
---@field foregroundWidget UIWidget
---@field value number
---@field onChange LuaEvent handler fun(obj: UIProgressBar) Raised after the value changed.
UIProgressBar = {}

---Writes the value into the foreground.
function UIProgressBar:ForceUpdate() end

-- Tween ----------------------------------------------------------------

---Changes the colour (or only the alpha, for a fade) of a canvas graphic or a material, from the value at start to `to`, or from `from` back when `isFrom` is set.
---@class ColorTween: Tween
---@field graphic Graphic The graphic to colour; none: the material, else the object's graphic.
---@field material Material
---@field alphaOnly boolean Only the alpha changes (a fade); the colour channels stay as they are.
---@field to Color
---@field from Color
---@field isFrom boolean
ColorTween = {}

---The shape of a tween's progress over its duration.
---@enum Ease
Ease = {
    Linear = 0,
    InQuad = 1,
    OutQuad = 2,
    InOutQuad = 3,
    InCubic = 4,
    OutCubic = 5,
    InOutCubic = 6,
    InQuart = 7,
    OutQuart = 8,
    InOutQuart = 9,
    InQuint = 10,
    OutQuint = 11,
    InOutQuint = 12,
    InSine = 13,
    OutSine = 14,
    InOutSine = 15,
    InExpo = 16,
    OutExpo = 17,
    InOutExpo = 18,
    InCirc = 19,
    OutCirc = 20,
    InOutCirc = 21,
    InBack = 22,
    OutBack = 23,
    InOutBack = 24,
    InElastic = 25,
    OutElastic = 26,
    InOutElastic = 27,
    InBounce = 28,
    OutBounce = 29,
    InOutBounce = 30,
}

---@param value number
---@return Ease
function Ease.IntToEnum(value) end

---Tweens started from a list of option names and values, as scripts pass them. Names are read without regard to case; an unknown name is reported once as a warning and otherwise ignored. "time" or "duration" (seconds, default 1), "delay" (seconds)"easetype" or "ease": a name such as "easeOutQuad", "linear", "inOutBack", or an `Ease`"looptype": "none", "loop" (restart, for ever) or "pingpong" (there and back, for ever); "loops": a count"islocal": local position or rotation instead of world; "relative": the value is an offsetthe value: "position", "scale", "rotation" or "amount" (3-vector), "color" (colour), or single parts "x", "y", "z", "r", "g", "b", "a" / "alpha" over the current value"path": a list of 3-vectors (a move along it, "curved" true by default)"oncomplete": a callback without arguments; "onupdate": a callback with the eased progress"name": a name to kill the tween by; "ignoretimescale": run on real time
---@class Glidex
Glidex = {}

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.MoveTo(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.MoveFrom(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.ScaleTo(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.ScaleFrom(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.RotateTo(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.RotateFrom(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.ColorTo(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.ColorFrom(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.ShakePosition(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.ShakeScale(target, args) end

---@param target SceneObject
---@param args any[]|List<any>
---@return Tween
function Glidex.ShakeRotation(target, args) end

---The points of the object's path tween, or none.
---@param target SceneObject
---@return List<Vector3>
function Glidex.GetPath(target) end

---Pairs up (name, value); an odd last value is dropped.
---@param args any[]|List<any>
---@return Dictionary<string, any>
function Glidex.ReadOptions(args) end

---What a looping tween does at the end of each cycle.
---@enum LoopType
LoopType = {
    Restart = 0,
    Yoyo = 1,
}

---@param value number
---@return LoopType
function LoopType.IntToEnum(value) end

---Moves its object along a list of points at an even speed (by length), on straight segments or on a curve through every point (Catmull-Rom). The points are where the path runs; with `relative` they are offsets from where the object was at start.
---@class PathTween: Tween
---@field points List<Vector3>
---@field curved boolean
---@field isLocal boolean
PathTween = {}

---The point of the path at progress `t` (0 first point, 1 last).
---@param t number
---@return Vector3
function PathTween:PointAt(t) end

---@param p0 Vector3
---@param p1 Vector3
---@param p2 Vector3
---@param p3 Vector3
---@param u number
---@return Vector3
function PathTween.CatmullRom(p0, p1, p2, p3, u) end

---Shakes position, rotation or scale about the value at start by up to `amount` per axis, fading out over the duration, and puts the value back when it ends. The shake comes from its own seeded generator, so a seed gives the same shake every time.
---@class ShakeTween: Tween
---@field property TransformProperty Position, local position, scale, rotation or local rotation.
---@field amount Vector3
---@field seed number
---@field origin Vector3 (read-only) The value it shakes about.
ShakeTween = {}

---The transform value a tween drives.
---@enum TransformProperty
TransformProperty = {
    Position = 0,
    LocalPosition = 1,
    Scale = 2,
    Rotation = 3,
    LocalRotation = 4,
}

---@param value number
---@return TransformProperty
function TransformProperty.IntToEnum(value) end

---Moves, scales or rotates (euler angles, component by component, so turns beyond 360 work) its object's transform from the value at start to `to`, or from `from` back to the start value when `isFrom` is set.
---@class TransformTween: Tween
---@field property TransformProperty
---@field to Vector3
---@field from Vector3
---@field isFrom boolean
TransformTween = {}

---@return Vector3
function TransformTween:Read() end

---Base of every tween: a component on the object it animates that runs for a duration after a delay, eased, looped a number of times (or for ever), and removes itself when done. Every tween of an object is found and stopped through `Tweens`.
---@class Tween: Behaviour
---@field duration number Seconds of one cycle; zero or less jumps to the end value at once.
---@field delay number Seconds before the first cycle starts (start values are taken then).
---@field ease Ease
---@field curve AnimationCurve Shapes progress instead of `ease` when set (evaluated over 0..1).
---@field loops number Number of cycles; -1 runs for ever, 0 counts as 1.
---@field loopType LoopType
---@field relative boolean The end value is an offset from the start value rather than a value.
---@field ignoreTimeScale boolean Runs on real time, unaffected by the time scale.
---@field tweenName string A name to find or kill the tween by.
---@field onComplete fun() Called once after the last cycle, when the end value is in place.
---@field onUpdate fun(obj: number) Called after each step with the eased progress of the current cycle.
---@field isPlaying boolean (read-only)
---@field isComplete boolean (read-only)
---@field isKilled boolean (read-only) Killed or finished: no longer counted as the object's tween.
---@field elapsed number (read-only) Seconds run so far, the delay included.
---@field completedLoops number (read-only) Cycles finished so far.
Tween = {}

---@param value Ease
---@return Tween
---@overload fun(self: Tween, value: AnimationCurve): Tween
function Tween:SetEase(value) end

---@param seconds number
---@return Tween
function Tween:SetDelay(seconds) end

---@param count number
---@param type? LoopType
---@return Tween
function Tween:SetLoops(count, type) end

---@param value? boolean
---@return Tween
function Tween:SetRelative(value) end

---@param independentOfTimeScale boolean
---@return Tween
function Tween:SetUpdate(independentOfTimeScale) end

---@param action fun()
---@return Tween
function Tween:OnComplete(action) end

---@param action fun(obj: number)
---@return Tween
function Tween:OnUpdate(action) end

function Tween:Pause() end

function Tween:Play() end

---Stops the tween where it is (or, with `complete`, at its end value with its completion call) and removes it.
---@param complete? boolean
function Tween:Kill(complete) end

---Moves the tween on by `dt` seconds.
---@param dt number
function Tween:Advance(dt) end

---Starts tweens on scene objects, and finds and stops every tween of an object.
---@class Tweens
Tweens = {}

---@param target SceneObject
---@param to Vector3
---@param duration number
---@return TransformTween
function Tweens.Move(target, to, duration) end

---@param target SceneObject
---@param to Vector3
---@param duration number
---@return TransformTween
function Tweens.LocalMove(target, to, duration) end

---@param target SceneObject
---@param to Vector3
---@param duration number
---@return TransformTween
function Tweens.Scale(target, to, duration) end

---@param target SceneObject
---@param toEuler Vector3
---@param duration number
---@return TransformTween
function Tweens.Rotate(target, toEuler, duration) end

---@param target SceneObject
---@param toEuler Vector3
---@param duration number
---@return TransformTween
function Tweens.LocalRotate(target, toEuler, duration) end

---@param graphic Graphic
---@param to Color
---@param duration number
---@return ColorTween
---@overload fun(owner: SceneObject, material: Material, to: Color, duration: number): ColorTween
function Tweens.Color(graphic, to, duration) end

---@param graphic Graphic
---@param alpha number
---@param duration number
---@return ColorTween
---@overload fun(owner: SceneObject, material: Material, alpha: number, duration: number): ColorTween
function Tweens.Fade(graphic, alpha, duration) end

---@param target SceneObject
---@param property TransformProperty
---@param amount Vector3
---@param duration number
---@return ShakeTween
function Tweens.Shake(target, property, amount, duration) end

---@param target SceneObject
---@param amount Vector3
---@param duration number
---@return ShakeTween
function Tweens.ShakePosition(target, amount, duration) end

---@param target SceneObject
---@param amount Vector3
---@param duration number
---@return ShakeTween
function Tweens.ShakeRotation(target, amount, duration) end

---@param target SceneObject
---@param amount Vector3
---@param duration number
---@return ShakeTween
function Tweens.ShakeScale(target, amount, duration) end

---@param target SceneObject
---@param points Vector3[]|List<Vector3>
---@param duration number
---@param curved? boolean
---@return PathTween
function Tweens.Path(target, points, duration, curved) end

---The object's running tweens, in the order they were added.
---@param target SceneObject
---@return Array<Tween>
function Tweens.GetTweens(target) end

---@param target SceneObject
---@return boolean
function Tweens.IsTweening(target) end

---Stops every tween of the object (at their end values with `complete`); the number stopped.
---@param target SceneObject
---@param complete? boolean
---@return number
---@overload fun(target: SceneObject, tweenName: string, complete?: boolean): number
function Tweens.Kill(target, complete) end

-- Registered by hand ----------------------------------------------------------------

---@class CS
---@field Base64ToTable function
---@field Byte function
---@field Call function
---@field Compress function
---@field CreateInstance function
---@field Decrypt function
---@field DecryptText function
---@field DesGo function
---@field E2I function
---@field Encrypt function
---@field Float function
---@field GetBit function
---@field GetProperty function
---@field GetSProperty function
---@field GetSValue function
---@field GetValue function
---@field Int function
---@field IsGo function
---@field MD5 function
---@field NotNull function
---@field SByte function
---@field SCall function
---@field SetProperty function
---@field SetSProperty function
---@field SetSValue function
---@field SetValue function
---@field Short function
---@field Timestamp function
---@field ToEnum function
---@field UInt function
---@field UShort function
---@field UnCompress function
---@field UnCompressText function
CS = {}

---@class EF
---@field Alpha function
---@field AniIsPlaying function
---@field BindRectCorner function
---@field BindWidgetColor function
---@field BindWidgetDepth function
---@field ClearGlidex function
---@field ColorFrom function
---@field ColorTo function
---@field Damp function
---@field DampClear function
---@field DampIsPlaying function
---@field FadeIn function
---@field FadeOut function
---@field GetGlidexPath function
---@field GetOnTweenOut function
---@field Move function
---@field MoveFrom function
---@field MoveIn function
---@field MoveOut function
---@field MoveSVTo function
---@field MoveTo function
---@field OnClipMoveAdd function
---@field OnClipMoveRemove function
---@field PlayAni function
---@field PlayFrame function
---@field ResetToInit function
---@field Rotate function
---@field RotateFrom function
---@field RotateTo function
---@field Scale function
---@field ScaleFrom function
---@field ScaleIn function
---@field ScaleOut function
---@field ScaleTo function
---@field ShakePosition function
---@field ShakeScale function
---@field SpringPos function
---@field SpriteTurn function
---@field TimerBegin function
---@field TweenClear function
---@field TypeText function
---@field Volume function
---@field Whirling function
---@field bdMinDis function
---@field wsCast function
EF = {}

---@class File
---@field Copy function
---@field Delete function
---@field DirCreate function
---@field DirDelete function
---@field DirExists function
---@field DirFiles function
---@field DirMove function
---@field Exists function
---@field Extension function
---@field HasExtension function
---@field Length function
---@field Move function
---@field Name function
---@field NameWithoutExtension function
---@field PathCombine function
---@field ReadByte function
---@field ReadCEText function
---@field ReadCETextCRC function
---@field ReadText function
---@field Write function
---@field WriteByte function
---@field WriteCEText function
---@field WriteCETextCRC function
---@field WriteText function
File = {}

---The base of every script-driven button: a fixed number of handler slots, one per event kind the button kind supports. A slot holds a method name of the bound table, a Lua function, or both (the function wins). Handlers get the event argument, the transfer object and the param.
---@class LuaButton
---@field BeginDrag function
---@field ClearEvent function
---@field Click function
---@field DoubleClick function
---@field Drag function
---@field EndDrag function
---@field Press function
---@field Select function
---@field SetBeginDrag function
---@field SetClick function
---@field SetDoubleClick function
---@field SetDrag function
---@field SetEndDrag function
---@field SetPress function
---@field SetSelect function
---@field color any
---@field isEnabled any
---@field label any
---@field luaCmp any
---@field param any
---@field text any
---@field textColor any
---@field transfer any
---@field transferSelf any
---@field uiBtn any
LuaButton = {}

---A scene component driven by one Lua table of a state: the scripts bind a table through `luaTable`, and the component forwards its life-cycle moments to the table's methods. It holds one registry reference, released at the latest when the component is destroyed.
---@class LuaCmp
---@field DisposeAsset function
---@field GetAsset function
---@field GetSrf function
---@field Init function
---@field LoadAsset function
---@field LoadAssetAsync function
---@field assetLoader any
---@field luaTable any
---@field onAssetLoad any
---@field srf any
LuaCmp = {}

---A script component told when the player presses outside its object (drop-downs, tips): its own table's method by name, or a script function, which takes precedence.
---@class LuaCmpFloat
---@field SetListener function
LuaCmpFloat = {}

---A `LuaCmp` of its own type, so scripts can ask for an unbound one of exactly this kind.
---@class LuaCmpItem
LuaCmpItem = {}

---A `LuaCmp` that gets its table by itself: at creation it asks the scripts' load callback for its named script. It also runs Lua functions after a delay.
---@class LuaContainer
---@field Invoke function
---@field Load function
---@field scriptName any
LuaContainer = {}

---Tells the table of a script component it points to when the player presses outside its own object, by method name with the transfer object, or through a script function.
---@class LuaFloatEvent
---@field SetListener function
---@field luaCmp any
---@field transfer any
LuaFloatEvent = {}

---Numbered entry points without arguments for events wired in the scene: slot i calls the method of the bound table that a script named for it, passing the bridge and the param when asked.
---@class LuaFuncBridge
---@field CheckFuncCount function
---@field Clear function
---@field SetFunction function
---@field luaCmp any
---@field param any
---@field transferSelf any
LuaFuncBridge = {}

---Owns the main Lua state: builds it one frame after the module is created, ticks it every frame, late in the frame and on each fixed step, hands it the engine's events and tears it down. Scripts see it as LUA_M; their messages call it LuaMain.
---@class LuaManager
---@field DoString any
---@field OnActiveSceneChanged any
---@field OnDispose any
---@field OnFocus any
---@field OnHandleError any
---@field OnLocal any
---@field OnMemoryWarning any
---@field OnPause any
---@field OnPressEscape any
---@field OnQuit any
---@field OnSceneLoaded any
---@field OnScreenResize any
---@field OnScreenRotation any
---@field OnTopError any
---@field assetLoader any
---@field isEmgReboot any
---@field isGet any
---@field isReboot any
LuaManager = {}

---A page of a window (a tab, a sub-screen) whose logic is a script class: it copies its settings into its table at bind and turns five public operations, for events wired in the scene, into table calls.
---@class LuaPage
---@field anima any
---@field lifeTime any
---@field mutex any
LuaPage = {}

---The connection as scripts see it: every hook of `Server` calls a method of the Lua table bound through `luaTable`, on that table's own state. Script requests take their serials from the table's "OnTaskAdd"; the scripts keep their callbacks themselves.
---@class LuaServer
---@field Configure function
---@field HeartBeat function
---@field Json2So function
---@field Logout function
---@field Send function
---@field SendCom function
---@field So2Json function
---@field Startup function
---@field Stop function
---@field Table2So function
---@field VdoGetDat function
---@field VdoPutDat function
---@field cmdCom any
---@field cmdHeartBeat any
---@field compress any
---@field connectDeltaTime any
---@field debug any
---@field debugTag any
---@field emergencyCount any
---@field emergencyInterval any
---@field encrypt any
---@field hasTask any
---@field heartBeatInterval any
---@field isBackground any
---@field isLogined any
---@field isStop any
---@field luaTable any
---@field offlineSleepTime any
---@field reconnectCount any
---@field requestTimeout any
---@field status any
---@field stopKeepTime any
---@field useUdp any
---@field ver any
LuaServer = {}

---Editor-made data on a scene object: a tagged byte stream decoded into one Lua value (normally a table) on the stack of the state that asks. The decoder is iterative: one stack entry and one Lua slot per open container, no recursion.
---@class LuaSrf
---@field Decode function
LuaSrf = {}

---A secondary Lua universe run on the worker pool: made on demand, kept after its run for the next one and disposed once idle for its life time. Reserved (0 to 2) and started (2 to 1) by compare-and-swap on its status word; one value passes between the main state and the running script through the data slot.
---@class LuaStateThread
---@field Run function
---@field RunOnMain function
---@field RunOnMainAsync function
---@field Start function
---@field data any
---@field isDone any
---@field isReady any
---@field isRuning any
---@field lifeTime any
LuaStateThread = {}

---One pool run: the Lua thread holding the function and its arguments.
---@class LuaTD
---@field isDone any
LuaTD = {}

---A window whose operations are methods of its bound table. It carries the window manager's settings from the scene into the table at bind, lets scripts read and change them, and closes when floating and the player presses outside it.
---@class LuaWin
---@field alpha any
---@field anima any
---@field autoHide any
---@field bounds any
---@field depth any
---@field floatLower any
---@field isBackLayer any
---@field isFixed any
---@field isFloat any
---@field lifeTime any
---@field mutex any
---@field noCover any
---@field panel any
---@field sizeStyle any
---@field sort any
LuaWin = {}

---A toolkit widget whose geometry comes from a script function (`OnFill`), called on every fill; it returns the vertices, texture coordinates and colours as three arrays.
---@class NUILuaWidget
---@field OnFill any
NUILuaWidget = {}

---@class STR
---@field ASCII function
---@field Base64ToByte function
---@field Base64ToJson function
---@field ByteToUTF8 function
---@field FilterEmoji function
---@field GetEncoding function
---@field HasInvChar function
---@field IsMatchCnString function
---@field LDP function
---@field Len function
---@field ParseUnicode function
---@field ToBase64 function
---@field TrimBOM function
---@field UTF8 function
---@field UTF8ByteCount function
---@field UTF8ToByte function
STR = {}

---@class ThreadManager
---@field Run function
---@field RunM function
---@field Sleep function
---@field isMain any
ThreadManager = {}

---The toolkit's drag-and-drop item with its start, move and end forwarded to methods of a script table, and a script value (`param`) that travels with the item and the copies dragged in its place. A script table or function in it is held by one registry reference per holder, so it stays alive while any item or copy holds it.
---@class TkitLuaDragDropItem
---@field clickToDrag any
---@field cloneOnDrag any
---@field interactable any
---@field luaCmp any
---@field onDragDropEnd any
---@field onDragDropMove any
---@field onDragDropStart any
---@field param any
---@field pressAndHoldDelay any
---@field restriction any
---@field transfer any
TkitLuaDragDropItem = {}
