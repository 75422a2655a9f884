-- The measuring stick of idle-cpu.sh: a LÖVE window of the login form's size with a few text lines and rectangles,
-- drawn every frame at 30 frames a second, as a simple game loop does.
local FrameSeconds = 1 / 30

function love.load()
    love.window.setMode(1280, 720, { vsync = 0 })
    love.window.setTitle("idle scene")
    title = love.graphics.newFont(48)
    body = love.graphics.newFont(24)
end

function love.draw()
    love.graphics.clear(0.09, 0.2, 0.31)
    love.graphics.setColor(1, 1, 1)
    love.graphics.setFont(title)
    love.graphics.printf("Zund Adventure", 0, 120, 1280, "center")
    love.graphics.setFont(body)
    love.graphics.printf("Welcome", 0, 225, 1280, "center")
    local buttons = { { 340, 80, "Start" }, { 445, 70, "Dialog" }, { 535, 70, "Settings" }, { 625, 60, "Web picture" } }
    for i, b in ipairs(buttons) do
        if i == 1 then love.graphics.setColor(0.27, 0.51, 0.78) else love.graphics.setColor(0.43, 0.43, 0.43) end
        love.graphics.rectangle("fill", 480, b[1], 320, b[2])
        love.graphics.setColor(1, 1, 1)
        love.graphics.printf(b[3], 480, b[1] + b[2] / 2 - 14, 320, "center")
    end
end

-- LÖVE's own loop runs as fast as the display allows (no vertical sync under Xvfb): pace it to 30 frames a second.
function love.run()
    love.load()
    love.timer.step()
    return function()
        local started = love.timer.getTime()
        love.event.pump()
        for name, a in love.event.poll() do
            if name == "quit" then return a or 0 end
            love.handlers[name](a)
        end
        love.timer.step()
        love.graphics.origin()
        love.draw()
        love.graphics.present()
        local left = FrameSeconds - (love.timer.getTime() - started)
        if left > 0 then love.timer.sleep(left) end
    end
end
