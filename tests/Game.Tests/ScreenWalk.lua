-- Added to LuaMain by the screen walk test: visits every screen the way a player does, by pressing the buttons that
-- lead there, and logs "Walk: <screen> open" with what the screen shows once it is up, then "Walk: done". A screen
-- that does not come up within its time logs "Walk: stuck at <screen>"; either way the game then quits.
local GameEntry = Host.ZUND.GameEntry
local UIExtension = Host.ZUND.UIExtension
local U = Host.ZUND.LuaUtility

local LoginForm, HomeForm, SettingForm, WebPictureForm, LabForm, DemoForm = 201, 202, 106, 360, 300, 320
local DemoScene = "Assets/GameMain/Scenes/GameDemo.tranzel"
local EditorUIScene = "Assets/GameMain/Scenes/EditorUIDemo.tranzel"
local StepSeconds = 30
local SettleFrames = 5

local function Form(id) return UIExtension.GetUIForm(GameEntry.UI, id) end

-- The component of that type on the object at that name under transform, as the controllers look their cells up.
local function ComponentUnder(transform, name, typeName)
    local child = U.GetChild(transform, name)
    if child == nil then error("no " .. name .. " under " .. transform.SceneObject.Name) end
    local components = child.SceneObject.Components
    for i = 0, components.Count - 1 do
        -- A component prints as "Object (TypeName)"; scripts get no reflection to ask its type.
        if string.match(tostring(components[i]), "%((%w+)%)$") == typeName then return components[i] end
    end
    error(name .. " has no " .. typeName)
end

local function ButtonUnder(transform, name) return ComponentUnder(transform, name, "Button") end

local function Press(id, name) ButtonUnder(Form(id).Transform, name).OnClick:Invoke() end

local function TextUnder(id, name) return ComponentUnder(Form(id).Transform, name, "Text").Value end

local function Root(name)
    local roots = GameEntry.UI.World.Roots
    for i = 0, roots.Count - 1 do
        if roots[i].Name == name then return roots[i] end
    end
    error("no scene object " .. name)
end

local function Loaded(scene) return GameEntry.Scene:SceneIsLoaded(scene) end

local Demo = nil

local steps = {
    { "login", function() return Form(LoginForm) ~= nil end, function() Press(LoginForm, "SettingsButton") end },
    { "settings", function() return Form(SettingForm) ~= nil end, function() Press(SettingForm, "SubmitButton") end },
    { "login after settings", function() return Form(SettingForm) == nil end, function() Press(LoginForm, "WebPictureButton") end },
    { "web picture", function()
        return Form(WebPictureForm) ~= nil and string.find(TextUnder(WebPictureForm, "Status"), "picture.png", 1, true) ~= nil
            and string.find(TextUnder(WebPictureForm, "Status"), "Loading", 1, true) == nil
    end, function() Press(WebPictureForm, "CloseButton") end, function() return TextUnder(WebPictureForm, "Status") end },
    { "login after web picture", function() return Form(WebPictureForm) == nil end, function() Press(LoginForm, "StartButton") end },
    { "home", function() return Form(HomeForm) ~= nil end, function() Press(HomeForm, "DemoButton") end },
    { "demo", function()
        Demo = Demo or require("Features.Demo")
        return Loaded(DemoScene) and Form(DemoForm) ~= nil and string.find(Demo.Get("path"), "found", 1, true) ~= nil
            and Demo.Get("video") ~= "Video: preparing"
    end, function() Press(DemoForm, "BackButton") end, function() return Demo.StatusText() end },
    { "home after demo", function() return Form(HomeForm) ~= nil and not Loaded(DemoScene) end, function() Press(HomeForm, "LabButton") end },
    -- The lab's world is up once its rays are cast and its agent has a path.
    { "lab", function() return Form(LabForm) ~= nil and TextUnder(LabForm, "Rays") ~= "" and TextUnder(LabForm, "Path") ~= "" end,
        function() Press(LabForm, "BackButton") end, function() return TextUnder(LabForm, "Path") end },
    { "home after lab", function() return Form(HomeForm) ~= nil and Form(LabForm) == nil end, function() Press(HomeForm, "EditorUIButton") end },
    { "editor ui", function() return Loaded(EditorUIScene) end, function()
        ButtonUnder(Root("EditorUIDemo").Transform, "EditorUIDemoBack").OnClick:Invoke()
    end },
    { "home after editor ui", function() return Form(HomeForm) ~= nil and not Loaded(EditorUIScene) end, function() end },
}


local step, since, walking, settled = 1, os.time(), true, 0

local function Finish(line)
    walking = false
    print(line)
    GameEntry.Base:Shutdown(Host.Zund.Framework.ShutdownType.Quit)
end

local walkUpdate = LuaMain.OnUpdate
function LuaMain.OnUpdate(dt, physicsStep)
    if walkUpdate then walkUpdate(dt, physicsStep) end
    if not walking then return end
    local current = steps[step]
    if current == nil then
        Finish("Walk: done")
        return
    end
    local name, ready, leave, shows = current[1], current[2], current[3], current[4]
    local ok, up = pcall(ready)
    -- A screen that is up gets a few frames to start its objects before its button is pressed, as a player's eye would.
    settled = (ok and up) and settled + 1 or 0
    if settled >= SettleFrames then
        settled = 0
        print("Walk: " .. name .. " open" .. (shows and (": " .. tostring(shows())) or ""))
        local pressed, err = pcall(leave)
        if not pressed then
            Finish("Walk: stuck at " .. name .. ": " .. tostring(err))
            return
        end
        step, since = step + 1, os.time()
    elseif not ok or os.difftime(os.time(), since) > StepSeconds then
        Finish("Walk: stuck at " .. name .. (ok and "" or (": " .. tostring(up))))
    end
end
